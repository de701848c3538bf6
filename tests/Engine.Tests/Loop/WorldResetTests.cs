/*
 * Fills the shader globals, the layout queue and the pool of temporary textures, calls
 * EngineLoop.ResetWorld and checks that they are empty again. A second test registers its own
 * reset callback to see when it runs.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Loop;

/// <summary>A world reset leaves none of the process-wide state of the world before it.</summary>
public sealed class WorldResetTests : EngineTest
{
    [Fact]
    public void ShaderGlobalsLayoutWorkAndTemporaryTexturesAreDropped()
    {
        Shader.SetGlobalFloat("_Left", 2f);
        Shader.EnableKeyword("LEFT_ON");
        var rect = (LayoutRect)new SceneObject("r", typeof(LayoutRect)).transform;
        LayoutPass.MarkLayoutForRebuild(rect);
        RenderTexture.TakePooled(8, 8);
        // Shows that there is something to drop, so the zeros after the reset mean something.
        Assert.Equal((1, 1), (LayoutPass.pendingCount, RenderTexturePool.count));

        EngineLoop.ResetWorld();

        Assert.Equal(0f, Shader.GetGlobalFloat("_Left"));
        Assert.False(Shader.IsKeywordEnabled("LEFT_ON"));
        Assert.Equal((0, 0), (LayoutPass.pendingCount, RenderTexturePool.count));
    }

    [Fact]
    public void RegisteredResetsRunAfterTheEnginesOwn()
    {
        var seen = new List<int>();
        // Turned off at the end, so that a later reset calling this callback again adds nothing.
        bool armed = true;
        WorldReset.Register(() =>
        {
            if (armed)
                seen.Add(LayoutPass.pendingCount);
        });
        LayoutPass.MarkLayoutForRebuild((LayoutRect)new SceneObject("r", typeof(LayoutRect)).transform);
        EngineLoop.ResetWorld();
        armed = false;
        // One layout was pending; the callback saw 0, so the engine had already cleared its queue.
        Assert.Equal([0], seen);
    }
}
