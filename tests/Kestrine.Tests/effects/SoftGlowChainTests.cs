/*
 * Checks both soft-glow components, ScreenSoft and Game.Scene.ScreenSoft, by the discards and
 * blits of a frame. The chain shrinks the camera's picture, keeps its bright parts, blurs them
 * twice and combines the glow with the full-size picture, swapping between two borrowed textures
 * on the way. The first variant works as soon as it is attached, while the scene variant copies
 * the frame until Init has received all four shaders. The remaining tests cover missing platform
 * support and a source too small for a quarter size.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>The soft-glow frame on a 1920 x 1080 screen, as the recording device saw it.</summary>
public class SoftGlowChainTests : EffectFixture
{
    private static void Near(Vector4 expected, Vector4 actual, string what)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-6f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Keeps discards along with blits, in recorded order, because the test of the full chain also
    /// checks that each borrowed texture is discarded just before it is drawn into.
    /// </summary>
    private DrawCommand[] GlowFrame()
    {
        Frames(1);
        return Device.lastFrame.Where(c => c.kind is DrawCommandKind.Blit or DrawCommandKind.Discard).ToArray();
    }

    [Fact]
    public void TheChainRunsFiveBlitsAtAQuarterSizeIntoAWideAndASquareTexture()
    {
        CameraObject.AttachComponent<ScreenSoft>();
        DrawCommand[] c = GlowFrame();

        // The second texture is square, with the quarter width on both sides: 1920 / 4 = 480. The
        // last blit goes to the window and has no discard before it.
        Assert.Equal(
        [
            "Discard 480x270", "Blit 1920x1080 -> 480x270 through MARLO/ImageEffect/Downsample pass 0",
            "Discard 480x480", "Blit 480x270 -> 480x480 through MARLO/ImageEffect/Bright pass 0",
            "Discard 480x270", "Blit 480x480 -> 480x270 through MARLO/ImageEffect/Blur pass 0",
            "Discard 480x480", "Blit 480x270 -> 480x480 through MARLO/ImageEffect/Blur pass 0",
            "Blit 1920x1080 -> window through MARLO/ImageEffect/Combine pass 0",
        ], c.Select(d => d.kind == DrawCommandKind.Discard ? "Discard " + Size(d.target)
            : $"Blit {Size(d.source)} -> {Size(d.target)} through {d.material!.shader.name} pass {d.pass}"));
        DrawCommand[] blits = c.Where(d => d.kind == DrawCommandKind.Blit).ToArray();
        RenderTexture a = (RenderTexture)blits[0].target!, b = (RenderTexture)blits[1].target!;
        // Read in order, the sources alternate a, b, a, b: each pass reads what the one before it
        // wrote, and the second blur leaves the finished glow in b for the combine pass.
        Assert.Equal([a, b, a, b], new[] { blits[1].source, blits[2].source, blits[3].source, blits[4].material!.GetTexture("_Bloom") });
        Assert.Equal(0, a.depth);
        Assert.Equal(0, b.depth);

        Near(new Vector4(1f / 1920, 1f / 1080, 0, 0), blits[0].material!.GetVector("_Offset"), "downsample offset");
        Assert.Equal((0.75f, 0.7f), (blits[1].material!.GetFloat("_Threshold"), blits[1].material!.GetFloat("_Intensity")));
        // Y is 0.03 / 7 = 0.0042857, and X is that times 1080 / 1920, or 0.0024107, so a step
        // covers the same distance on screen both ways. The two blurs differ only in the sign of
        // X.
        Near(new Vector4(-0.0024107f, 0.0042857f, 0, 0), blits[2].material!.GetVector("_Offset"), "first blur");
        Near(new Vector4(0.0024107f, 0.0042857f, 0, 0), blits[3].material!.GetVector("_Offset"), "second blur");
        Material combine = blits[4].material!;
        Assert.Equal((0.015f, 2f, 1f), (combine.GetFloat("_Minus"), combine.GetFloat("_Smoothness"), combine.GetFloat("_Intensity")));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), combine.GetVector("_Center"));
        Assert.Equal(new Color(0, 0, 0, 1), combine.GetColor("_Color"));
        // Sampling as the chain leaves it: the camera's picture back at point, the glow bilinear.
        Assert.Equal((FilterMode.Point, FilterMode.Bilinear, FilterMode.Bilinear),
            (blits[0].source!.filterMode, a.filterMode, b.filterMode));

        // Both textures went back to the pool: the next frame borrows the same two.
        DrawCommand[] next = GlowFrame().Where(d => d.kind == DrawCommandKind.Blit).ToArray();
        // The same order matters as well as the same textures: the wide one is borrowed first
        // again, then the square one.
        Assert.Equal([a, b], new[] { next[0].target, next[1].target });
    }

    [Fact]
    public void TheSceneVariantWaitsForItsShadersAndDrawsWithItsOwnDefaults()
    {
        var soft = CameraObject.AttachComponent<Game.Scene.ScreenSoft>();
        Frames(1);
        Assert.Equal(["Engine/Copy"], Blits().Select(b => b.material!.shader.name)); // no materials yet: the frame is copied

        // One missing shader, here the third, is enough for Init to switch the component off.
        soft.Init(Shader.Find("MARLO/ImageEffect/Downsample"), Shader.Find("MARLO/ImageEffect/Blur"), null, Shader.Find("MARLO/ImageEffect/Combine"));
        Assert.False(soft.enabled);

        soft.Init(Shader.Find("MARLO/ImageEffect/Downsample"), Shader.Find("MARLO/ImageEffect/Blur"),
            Shader.Find("MARLO/ImageEffect/Bright"), Shader.Find("MARLO/ImageEffect/Combine"));
        // A later Init with all four shaders switches the component back on, so a failed attempt
        // isn't final.
        Assert.True(soft.enabled);
        DrawCommand[] blits = GlowFrame().Where(d => d.kind == DrawCommandKind.Blit).ToArray();
        Assert.Equal(5, blits.Length);
        Assert.Equal(0.8f, blits[1].material!.GetFloat("_Threshold"));
        // The same rule as in the other variant, with 0.04 in place of 0.03: Y is 0.0057143 and X
        // is -0.0032143.
        Near(new Vector4(-0.04f / 7 / 1920 * 1080, 0.04f / 7, 0, 0), blits[2].material!.GetVector("_Offset"), "first blur");
        Assert.Equal(new Vector4(0.5f, 0.65f, 0, 0), blits[4].material!.GetVector("_Center"));
        Assert.Equal(0.03f, blits[4].material!.GetFloat("_Minus"));
    }

    [Fact]
    public void WithoutImageEffectsBothVariantsTurnOffAndMakeNoMaterials()
    {
        SystemInfo.supportsImageEffects = false;
        var soft = CameraObject.AttachComponent<ScreenSoft>();
        Assert.False(soft.Init());
        Frames(1);
        Assert.False(soft.enabled);
        // A component that is off doesn't even copy the frame, unlike one that is on but still
        // waits for its materials.
        Assert.Empty(Blits());

        var scene = CameraObject.AttachComponent<Game.Scene.ScreenSoft>();
        // All four shaders are given, so only the missing platform support can turn this variant
        // off.
        scene.Init(Shader.Find("MARLO/ImageEffect/Downsample"), Shader.Find("MARLO/ImageEffect/Blur"),
            Shader.Find("MARLO/ImageEffect/Bright"), Shader.Find("MARLO/ImageEffect/Combine"));
        Assert.False(scene.enabled);
    }

    [Fact]
    public void ASourceUnderTwoPixelsHasNoQuarterSizeAndIsCopiedThrough()
    {
        var soft = CameraObject.AttachComponent<ScreenSoft>();
        Assert.True(soft.Init());
        // A quarter of 1 is 0 in whole numbers, so there is no size to borrow for the chain.
        RenderTexture tiny = RenderTexture.TakePooled(1, 1);
        Device.ClearCommands();
        // Called directly, without a frame, so that the source can be smaller than the screen;
        // Init has to run first to make the materials.
        soft.OnFrameImage(tiny, null);
        DrawCommand blit = Assert.Single(Device.commands, c => c.kind == DrawCommandKind.Blit);
        Assert.Equal(("Engine/Copy", (Texture)tiny), (blit.material!.shader.name, blit.source!));
        RenderTexture.ReturnPooled(tiny);
    }
}
