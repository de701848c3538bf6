using System.Runtime.CompilerServices;
using Corvel.ui;
using Engine;

namespace Kestrine;

/// <summary>The host's process-wide state, put back by <see cref="WorldReset.ResetAll"/>.</summary>
internal static class HostResets
{
#pragma warning disable CA2255 // registered before any host code runs, so before any of this state changes
    [ModuleInitializer]
    internal static void Register() => WorldReset.Register(ResetAll);
#pragma warning restore CA2255

    private static void ResetAll()
    {
        // The last boot's game log would go on hearing the engine console and echo into a later world.
        GameLog.instance?.StopListening();
        GameLog.instance?.close();
        GameLog.instance = null;
        LuaManager.instance = null;
        UIImage.ResetGreyState();
        BootRecovery.ResetForTests();
        Util.ResetPathCaches();
        AppConst.Version = "1.0";
        LuaConst.ResetSwitches();
        // Made from the last world's shader; the next world may load another package.
        PlayerDrawLine.lineMaterial = null;
    }
}
