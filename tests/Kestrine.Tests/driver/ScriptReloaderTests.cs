/*
 * Checks when a changed script file restarts the boot on the desktop. In one test a healthy game
 * writes a Lua file itself and must keep its LuaManager; in the other the boot fails in Start, the
 * test rewrites Game.lua, and the boot must run again by itself.
 */
using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>On the desktop, script files restart the boot only while the error screen shows.</summary>
public class ScriptReloaderTests
{
    [Fact]
    public void AHealthyGameThatWritesALuaFileIsNotRestarted()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", """
            local frames = 0
            function Start(driver) end
            function cshapeCallLua(code)
                if code ~= 1 then return end
                frames = frames + 1
                if frames == 3 then
                    local f = assert(io.open(Kestrine.Util.DataPath .. "gamelua/Saved.lua", "w"))
                    f:write("saved = 1\n")
                    f:close()
                end
            end
            """);
        boot.Configure("desktop");
        boot.Boot(() => LuaManager.InstanceAlive);
        var manager = boot.Lua;

        StepForAWhile(boot);

        Assert.Same(manager, boot.Lua);
        Assert.DoesNotContain(boot.Lines(), l => l.Contains("restarting the boot"));
        // Shows that the script did write its file; otherwise the checks above would pass without
        // having tested anything.
        Assert.True(File.Exists(Path.Combine(boot.Package, "StreamingAssets", "gamelua", "Saved.lua")));
    }

    [Fact]
    public void OnTheErrorScreenAFixedScriptRestartsTheBoot()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start() error('not yet') end");
        boot.Configure("desktop");
        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);

        boot.WriteScript("Game.lua", "function Start() fixed = true end");
        // The global fixed is set only by the rewritten script, so a true value means that the new
        // text has run, not merely that some manager is alive.
        boot.StepUntil(() => LuaManager.InstanceAlive && SceneObject.FindObjectOfType<BootErrorScreen>() == null
            && boot.Lua.State!.DoString("return fixed")[0] is true);

        Assert.Contains(boot.Lines(), l => l.Contains("restarting the boot: script changed:"));
    }

    // File-system events arrive on a watcher thread, some time after the write.
    private static void StepForAWhile(BootPackage boot)
    {
        // Thirty sleeps of 20 ms give an event at least 0.6 s of real time to arrive, while the
        // game advances by one second.
        for (int i = 0; i < 30; i++)
        {
            boot.Loop.Step(1f / 30);
            Thread.Sleep(20);
        }
    }
}
