/*
 * Checks that a script call which never returns is cut off, and which limit applies on each
 * platform. Both theories override the limit through the static LuaCallTimeLimitSetting.Forced and
 * reset it to null in a finally block, so that it does not leak into other tests.
 */
using Engine;

namespace Kestrine.Tests.Boot;

public class CallTimeLimitTests
{
    /// <summary>
    /// The loop sits on the third line of both scripts, which is the position the error must name.
    /// One hangs in Start, the other in a call with code 1.
    /// </summary>
    private const string EndlessStart = "function Start(driver)\n  local spins = 0\n  while true do spins = spins + 1 end\nend\n";
    private const string EndlessFrameEvent =
        "function Start(driver) end\nfunction cshapeCallLua(code)\n  if code == 1 then while true do end end\nend\n";

    [Theory]
    [InlineData(EndlessStart, "Game.lua:3")]
    [InlineData(EndlessFrameEvent, "Game.lua:3")]
    public void AScriptThatNeverReturnsIsInterruptedWithItsPositionAndTraceback(string game, string position)
    {
        using var boot = new BootPackage();
        LuaCallTimeLimitSetting.Forced = TimeSpan.FromMilliseconds(300);
        try
        {
            boot.WriteScript("Game.lua", game);
            boot.Configure("desktop");
            boot.Boot(() => boot.Lines().Any(l => l.Contains("exceeded the time limit")));
            string line = boot.Lines().First(l => l.Contains("exceeded the time limit"));
            Assert.Contains(position + ": script call exceeded the time limit of 0.3 s", line);
            Assert.Contains(boot.Lines(), l => l.Contains("stack traceback:"));
            Assert.True(LuaManager.InstanceAlive);
        }
        finally
        {
            LuaCallTimeLimitSetting.Forced = null;
        }
    }

    /// <summary>
    /// A null override leaves the platform's default in force, and an override of zero turns the
    /// limit off, so Resolve returns null.
    /// </summary>
    [Theory]
    [InlineData("desktop", null, 10.0)]
    [InlineData("android", null, null)]
    [InlineData("ios", null, null)]
    [InlineData("android", 2.5, 2.5)]
    [InlineData("desktop", 0.0, null)]
    public void TheLimitIsTenSecondsOnTheDesktopAndOffOnDevicesUnlessSet(string platform, double? forced, double? expected)
    {
        using var boot = new BootPackage();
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
