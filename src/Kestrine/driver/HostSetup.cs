using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>What the player calls once before the first scene: the Lua runtime is loaded first (so native Lua
/// modules bind to it), then the host's components become known to scene files.</summary>
public static class HostSetup
{
    /// <summary>Throws <see cref="LuaRuntimeMissingException"/> naming the system package when LuaJIT is missing.</summary>
    public static void Register()
    {
        LuaState.LoadLibrary();
        Corvel.encrypt.Encrypt.BundleSignature = AssetBundle.Signature;
        ComponentRegistry.RegisterAssembly(typeof(HostSetup).Assembly);
    }
}
