using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>The player's --fps against the boot's default frame rate and the scripts' own choice.</summary>
public class FrameRateTests
{
    [Theory]
    // asked on the command line, set by Game.lua's Start (0: not set), the rate the loop then aims at
    [InlineData(null, 0, AppConst.GameFrameRate)]
    [InlineData(60, 0, 60)]
    [InlineData(12, 0, 12)]
    [InlineData(60, 20, 20)]
    public void AnAskedRateHoldsOverTheBootsDefaultUntilAScriptSetsItsOwn(int? asked, int scriptRate, int expected)
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start(driver) "
            + (scriptRate > 0 ? "Engine.Application.targetFrameRate = " + scriptRate : "") + " end\nfunction cshapeCallLua() end");
        boot.Configure("desktop", asked);

        boot.Boot(() => LuaManager.InstanceAlive);
        boot.Loop.Step(1f / 30);

        Assert.Equal(expected, Application.targetFrameRate);
    }
}
