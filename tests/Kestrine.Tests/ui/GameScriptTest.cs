using Engine;
using Kestrine.Tests.Binding;

namespace Kestrine.Tests.Ui;

/// <summary>The demo package's scripts on the binding surface: the engine set up over the package, cjson
/// loaded, and the base scripts' folder searched (the game's scripts too when asked).</summary>
public abstract class GameScriptTest : SurfaceTest
{
    protected static readonly string Game = PlayerProcess.DemoPackage;

    protected GameScriptTest(bool searchGameScripts = true)
    {
        Application.Configure(new EngineOptions { Platform = "desktop", PackagePath = Game, DataPath = Path.Combine(Root, "data") });
        Lua.PushRegistryField("_LOADED");
        Lua.OpenLibrary("cjson", "luaopen_cjson");
        Lua.SetField(-2, "cjson");
        Lua.Pop(1);
        Lua.AddSearchPath(Path.Combine(Game, "Kestrine", "Pelbrook", "Lua"));
        if (searchGameScripts)
            Lua.AddSearchPath(Path.Combine(Game, "StreamingAssets", "gamelua"));
    }
}
