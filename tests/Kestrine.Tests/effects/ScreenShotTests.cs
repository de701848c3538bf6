/*
 * Takes blurred, tinted screenshots of the fixture's camera and checks the recorded commands
 * against the expected chain: a quarter-size render, two blurs, a tint, an enlargement to half
 * size and two more blurs. The shaders are static state of ScreenShot, so the constructor sets
 * them before each test and Dispose clears them. Shot empties the command list, takes one picture
 * and returns it with its blits; the refusal tests call the generator directly and expect null and
 * no commands.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>The blurred screenshot of a 1920 x 1080 camera, as the recording device saw it.</summary>
public class ScreenShotTests : EffectFixture
{
    public ScreenShotTests() => SetupShaders();

    internal static void SetupShaders() => ScreenShot.setup(
        Shader.Find("MARLO/ScreenShot/BlendColor"), Shader.Find("MARLO/ImageEffect/Blur"), Shader.Find("MARLO/ScreenShot/Spread"));

    public override void Dispose()
    {
        ScreenShot.setup(null, null, null);
        base.Dispose();
    }

    private static void Near(Vector4 expected, Vector4 actual, string what)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-6f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Clearing first means the returned blits belong to this picture alone, so the tests can
    /// address them by index.
    /// </summary>
    private (RenderTexture result, DrawCommand[] blits) Shot(float spread)
    {
        Device.ClearCommands();
        RenderTexture? result = ScreenShot.GenerateBlurBlendColorScreenShot(Camera, new Color(1f, 0.5f, 0.25f, 0.8f), spread);
        Assert.NotNull(result);
        return (result, Device.commands.Where(c => c.kind == DrawCommandKind.Blit).ToArray());
    }

    [Fact]
    public void AQuarterSizeRenderIsBlurredTintedAndBlurredAgainAtHalfSize()
    {
        // A target is set beforehand so that the null checked below shows the camera is released
        // to the screen, not handed back its earlier target.
        Camera.targetTexture = new RenderTexture(1920, 1080, 24) { name = "earlier target" };
        (RenderTexture result, DrawCommand[] blits) = Shot(5f);

        Assert.Equal(
        [
            "480x270 -> 480x270 through MARLO/ImageEffect/Blur", "480x270 -> 480x270 through MARLO/ImageEffect/Blur",
            "480x270 -> 480x270 through MARLO/ScreenShot/BlendColor", "480x270 -> 960x540 through MARLO/ScreenShot/Spread",
            "960x540 -> 960x540 through MARLO/ImageEffect/Blur", "960x540 -> 960x540 through MARLO/ImageEffect/Blur",
        ], blits.Select(b => $"{Size(b.source)} -> {Size(b.target)} through {b.material!.shader.name}"));
        var q1 = (RenderTexture)blits[0].source!;
        Assert.Equal(8, q1.depth);
        Assert.Equal(0, ((RenderTexture)blits[0].target!).depth);
        // X is Y scaled by height over width: 0.01 × 270 / 480 = 0.005625. The second blur of each
        // pair flips the sign of X to sample along the other diagonal, and at half size both
        // offsets are halved.
        Near(new Vector4(0.005625f, 0.01f, 0, 0), blits[0].material!.GetVector("_Offset"), "first blur");
        Near(new Vector4(-0.005625f, 0.01f, 0, 0), blits[1].material!.GetVector("_Offset"), "second blur");
        Near(new Vector4(0.0028125f, 0.005f, 0, 0), blits[4].material!.GetVector("_Offset"), "third blur");
        Near(new Vector4(-0.0028125f, 0.005f, 0, 0), blits[5].material!.GetVector("_Offset"), "fourth blur");
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), blits[2].material!.GetColor("_Color"));
        Assert.Equal(1f, blits[2].material!.GetFloat("_NewAlpha"));
        Assert.True(blits.All(b => b.material!.objectFlags == ObjectFlags.DontSave));

        // The camera drew into the quarter texture once, and now renders to the screen.
        Assert.Contains(Device.commands, c => c.kind == DrawCommandKind.Clear && ReferenceEquals(c.target, q1));
        Assert.Null(Camera.targetTexture);
        Assert.Same(result, blits[5].target);
        Assert.Equal((960, 540, 0, FilterMode.Bilinear), (result.width, result.height, result.depth, result.filterMode));
        // The result is the caller's: a later temporary of that size is never it.
        RenderTexture borrowed = RenderTexture.TakePooled(960, 540);
        // Had the result gone back to the pool, this request for the same size could hand it out
        // again and overwrite the caller's picture.
        Assert.NotSame(result, borrowed);
        RenderTexture.ReturnPooled(borrowed);
    }

    [Fact]
    public void ASpreadOfZeroOnlyScalesAndTints()
    {
        DrawCommand[] blits = Shot(0f).blits;
        // These are the four blurs; blits 2 and 3 are the tint and the enlargement.
        foreach (int i in new[] { 0, 1, 4, 5 })
            Near(Vector4.Zero, blits[i].material!.GetVector("_Offset"), "blur " + i);
    }

    [Fact]
    public void MissingSupportOrAMissingShaderGivesNothingAndDrawsNothing()
    {
        SystemInfo.supportsRenderTextures = false;
        Assert.Null(ScreenShot.GenerateBlurBlendColorScreenShot(Camera, Color.white, 5f));
        SystemInfo.supportsRenderTextures = true;
        ScreenShot.gb = null;
        // Cleared again here, so the empty list below speaks for the second call only.
        Device.ClearCommands();
        Assert.Null(ScreenShot.GenerateBlurBlendColorScreenShot(Camera, Color.white, 5f));
        Assert.Empty(Device.commands);
    }

    /// <summary>
    /// One side under 4 is enough to refuse: 3 / 4 is 0 in whole numbers, which leaves no
    /// quarter-size texture to render into.
    /// </summary>
    [Theory]
    [InlineData(3, 1080)]
    [InlineData(1920, 3)]
    [InlineData(1, 1)]
    public void ACameraUnderFourPixelsGivesNothingAndDrawsNothing(int width, int height)
    {
        Camera.targetTexture = new RenderTexture(width, height, 0);
        Device.ClearCommands();
        Assert.Null(ScreenShot.GenerateBlurBlendColorScreenShot(Camera, Color.white, 5f));
        Assert.Empty(Device.commands);
    }
}
