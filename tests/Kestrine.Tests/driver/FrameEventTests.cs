/*
 * Boots a small Lua game through BootPackage and checks what reaches its scripts and the log.
 * Game.lua counts the calls of cshapeCallLua by event code; the tests step the loop by hand and
 * read the Lua globals back. Each test writes the script and configures the platform before Boot,
 * which gets the condition that ends the boot.
 */
using Engine;

namespace Kestrine.Tests.Boot;

public class FrameEventTests
{
    /// <summary>
    /// The codes index events: 1 is the frame update, 2 the fixed step, 3 the late update, 4 the
    /// pause change. Pause values are stored as text because table.concat rejects booleans.
    /// </summary>
    private const string CountingGame = """
        events = { 0, 0, 0, 0 }
        pauses = {}
        lastDt = -1
        function Start(driver) startedOn = driver.name end
        function cshapeCallLua(code, value)
            events[code] = events[code] + 1
            if code == 1 or code == 3 then lastDt = value end
            if code == 4 then pauses[#pauses + 1] = tostring(value) end
        end
        """;

    [Fact]
    public void EveryFrameFixedStepLateUpdateAndPauseReachTheScripts()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", CountingGame);
        boot.Configure("desktop");

        boot.Boot(() => LuaManager.InstanceAlive);
        Assert.Equal("Driver", boot.Lua.State!.DoString("return startedOn")[0]);
        // The manager is created in the middle of a frame (after its update): nothing came before it.
        Assert.Equal(0, boot.Number("events[1]"));
        Assert.Equal(0, boot.Number("events[4]"));
        // Baselines: late updates or fixed steps may already have arrived during the boot, so only
        // the growth over the 60 steps is compared.
        double frames0 = boot.Number("events[1]"), late0 = boot.Number("events[3]"), fixed0 = boot.Number("events[2]");

        int fixedSteps = 0;
        for (int i = 0; i < 60; i++)
        {
            boot.Loop.Step(1f / 30);
            // A frame of 1/30 s spans about 1.67 fixed steps, so their number varies from frame to
            // frame and is summed from the loop.
            fixedSteps += boot.Loop.lastFixedSteps;
        }

        Assert.Equal(60, boot.Number("events[1]") - frames0);
        Assert.Equal(60, boot.Number("events[3]") - late0);
        Assert.Equal(fixedSteps, boot.Number("events[2]") - fixed0);
        Assert.InRange(fixedSteps, 99, 101); // 2 s of game time in 0.02 s steps
        // The frame time is a float widened to a double, so the expected value is widened the same
        // way; 1.0 / 30 would not be equal.
        Assert.Equal((double)(1f / 30), boot.Number("lastDt"));

        boot.Loop.SimulateFocus(false);
        boot.Loop.Step(1f / 30);
        boot.Loop.SimulateFocus(true);
        boot.Loop.Step(1f / 30);
        Assert.Equal("true,false", boot.Lua.State!.DoString("return table.concat(pauses, ',')")[0]);
    }

    [Fact]
    public void CallFunctionReportsAMissOnlyThroughTheBindingAndFailuresAfterClose()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", CountingGame);
        boot.Configure("desktop");
        boot.Boot(() => LuaManager.InstanceAlive);

        Assert.Null(boot.Lua.CallFunction("noSuchFunction", 1));
        Assert.Contains(boot.Lines(), l => l.Contains("Lua function noSuchFunction not exists"));
        // A missing function must not also be reported as a failed call, which has its own
        // funcName= line.
        Assert.DoesNotContain(boot.Lines(), l => l.StartsWith("funcName="));

        var manager = boot.Lua;
        manager.Close();
        Assert.Null(manager.CallFunction("cshapeCallLua", 1, 0.5));
        Assert.Null(manager.CallFunction("cshapeCallLua", 1, 0.5));
        // Two calls on the closed state may leave only one line: the repeated failure is not
        // logged again.
        Assert.Single(boot.Lines(ConsoleMessageKind.Error), l => l.StartsWith("funcName=cshapeCallLua,message=the Lua state is closed"));
    }

    [Fact]
    public void TheBootLogsItsStepsInOrder()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", CountingGame);
        boot.Configure("desktop");
        boot.Boot(() => LuaManager.InstanceAlive);

        var lines = boot.Lines();
        int At(string prefix) => lines.FindIndex(l => l.StartsWith(prefix));
        int[] order =
        [
            At("Drive 屏幕Sceen宽高,"), At("Register lua type cost time: "), At("dataPath="), At("streamingAssetsPath="),
            At("Util.DataPath="), At("Util.AppContentPath="), At("FrameworkRoot="), At("LuaManager start 2"),
            At("#############Enter#####Game.lua##########"),
        ];
        // FindIndex gives -1 for a missing line, and a -1 in first place would still count as
        // sorted, so it is ruled out first.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal("Drive 屏幕Sceen宽高," + Screen.width + "," + Screen.height, lines[order[0]]);
    }
}
