/*
 * Fills several pieces of process-wide state, resets the world and checks that each is back at
 * null or its default.
 */
using Engine;

namespace Kestrine.Tests.Driver;

/// <summary>A world reset also puts the host's process-wide state back.</summary>
public sealed class HostResetTests : SurfaceTest
{
    [Fact]
    public void TheGameLogManagerVersionAndLineMaterialOfTheLastWorldAreDropped()
    {
        GameLog.instance = new GameLog(LogOutputWay.CONSLE);
        PlayerDrawLine.lineMaterial = new Material(Shader.Find("Engine/VertexColor")!);
        var manager = new SceneObject("Driver").AttachComponent<LuaManager>();
        AppConst.Version = "9.9";

        EngineLoop.ResetWorld();

        Assert.Null(GameLog.instance);
        Assert.Null(LuaManager.instance);
        Assert.Equal("1.0", AppConst.Version);
        Assert.Null(PlayerDrawLine.lineMaterial);
        // The local still refers to the manager once LuaManager.instance is null, so the test
        // closes it itself.
        manager.Close();
    }
}
