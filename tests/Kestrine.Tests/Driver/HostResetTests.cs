/*
 * Fills three process-wide values, calls EngineLoop.ResetWorld, and checks that both instances are
 * null and the version is 1.0 again.
 */
using Engine;

namespace Kestrine.Tests.Driver;

/// <summary>A world reset also puts the host's process-wide state back.</summary>
public sealed class HostResetTests : Binding.SurfaceTest
{
    [Fact]
    public void The_game_log_manager_and_version_of_the_last_world_are_dropped()
    {
        GameLog.instance = new GameLog(LogOutputWay.CONSLE);
        var manager = new SceneObject("Driver").AddComponent<LuaManager>();
        AppConst.Version = "9.9";

        EngineLoop.ResetWorld();

        Assert.Null(GameLog.instance);
        Assert.Null(LuaManager.instance);
        Assert.Equal("1.0", AppConst.Version);
        // The local variable still holds the manager after the static reference is gone, so it can
        // be closed here.
        manager.Close();
    }
}
