/*
 * Checks that a script call which never returns is interrupted, and which time limit applies on
 * each platform. The loop tests write an endless loop into `Game.lua`, boot it under a short
 * forced limit and read the error from the log. `LuaCallTimeLimitSetting.Forced` is static, so
 * each test clears it in a `finally` block to keep it from reaching other tests.
 */
using Engine;
using Pelbrook;

namespace Kestrine.Tests.Boot;

public class CallTimeLimitTests
{
    public static TheoryData<string, string> LoopsInStartAndFrameEvents()
    {
        var cases = new TheoryData<string, string>();
        foreach ((string kind, _) in EndlessLoops.Kinds)
        {
            cases.Add(kind, "Start");
            cases.Add(kind, "frame event");
        }
        return cases;
    }

    // With the compiler on (the default), each kind of endless loop in Start or in a frame event.
    [Theory]
    [MemberData(nameof(LoopsInStartAndFrameEvents))]
    public void AScriptThatNeverReturnsIsInterruptedWithItsPositionAndTraceback(string kind, string where)
    {
        string loop = EndlessLoops.Kinds.Single(k => k.Name == kind).Loop;
        string game = where == "Start"
            ? "function Start(driver)\n  " + loop + "\nend\n"
            : "function Start(driver) end\nfunction cshapeCallLua(code)\n  if code == 1 then " + loop + " end\nend\n";
        string position = where == "Start" ? "Game.lua:2" : "Game.lua:3";
        using var boot = new BootPackage();
        // Keeps the test short and shows up in the message: 200 ms is printed as "0.2 s".
        LuaCallTimeLimitSetting.Forced = TimeSpan.FromMilliseconds(200);
        try
        {
            boot.WriteScript("Game.lua", game);
            boot.Configure("desktop");
            boot.Boot(() => boot.Lines().Any(l => l.Contains("exceeded the time limit")));
            string line = boot.Lines().First(l => l.Contains("exceeded the time limit"));
            Assert.Contains(position + ": script call exceeded the time limit of 0.2 s", line);
            Assert.Contains(boot.Lines(), l => l.Contains("stack traceback:") && l.Contains(position + ":"));
            // Only the call is aborted; the Lua manager stays alive.
            Assert.True(LuaManager.InstanceAlive);
        }
        finally
        {
            LuaCallTimeLimitSetting.Forced = null;
        }
    }

    [Theory]
    [InlineData("desktop", null, 10.0)]
    [InlineData("android", null, null)]
    [InlineData("ios", null, null)]
    [InlineData("android", 2.5, 2.5)]
    [InlineData("desktop", 0.0, null)]
    public void TheLimitIsTenSecondsOnTheDesktopAndOffOnDevicesUnlessSet(string platform, double? forced, double? expected)
    {
        using var boot = new BootPackage();
        // Null leaves the platform's default in force, while 0.0 becomes a zero time span, which
        // `Resolve` reports as null, meaning no limit.
        LuaCallTimeLimitSetting.Forced = forced is { } f ? TimeSpan.FromSeconds(f) : null;
        try
        {
            boot.Configure(platform);
            Assert.Equal(expected, LuaCallTimeLimitSetting.Resolve()?.TotalSeconds);
        }
        finally
        {
            LuaCallTimeLimitSetting.Forced = null;
        }
    }
}
