/*
 * Attaches one image effect at a time to the fixture's camera, steps frames of a chosen length,
 * and checks the blits recorded for the latest frame: their sizes, passes and material values.
 * Time-driven values are traced frame by frame, so the frame length passed to Frames is part of
 * each expected number. The failure paths are checked through the log and through what is still
 * drawn.
 */
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>The ring-spread, wave and bloom effects on a camera, as the recording device saw their frames.</summary>
public class ScreenEffectTests : EffectFixture
{
    /// <summary>
    /// Neither side divides by 4, so the quarter size shows its rounding: 1281 / 4 and 721 / 4 are
    /// cut down to 320 and 180.
    /// </summary>
    public ScreenEffectTests() : base(1281, 721) { }

    public override void Dispose()
    {
        // The shader given to setup is held statically, so it is cleared here; otherwise the test
        // that expects no setup would depend on the order of the tests.
        ScreenSpread.setup(null);
        base.Dispose();
    }

    [Fact]
    public void ScreenSpreadWithoutASetupLogsOnceAtStartAndCopiesEveryFrame()
    {
        CameraObject.AttachComponent<ScreenSpread>();
        Frames(3);
        Assert.Single(Logged, "Plain: shader初始化失败");
        Assert.Equal(["Engine/Copy"], Blits().Select(b => b.material!.shader.name));
    }

    [Fact]
    public void ScreenSpreadTimeStaysZeroForTheFirstFifthOfASecondThenGrowsByEachFrame()
    {
        ScreenSpread.setup(Shader.Find("MARLO/ImageEffect/ScreenSpread"));
        CameraObject.AttachComponent<ScreenSpread>();
        var times = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Frames(1, 0.05f);
            DrawCommand blit = Assert.Single(Blits());
            times.Add(blit.material!.GetFloat("_TimeAdd"));
            if (i == 0)
                Assert.Equal(-0.15f, blit.material!.GetFloat("_DisturvSpeedV"));
        }
        // Updates run before rendering: the delay reaches 0.2 after four frames of 0.05 s and passes it in the fifth.
        Assert.Equal([0f, 0f, 0f, 0f, 0.05f, 0.1f, 0.15f, 0.2f], times.Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void MobileBloomWorksAtAQuarterSizeWithPassesOneToFourAndFiveDuringAFlash()
    {
        var bloom = CameraObject.AttachComponent<MobileBloom>();
        bloom.shader = Shader.Find("MARLO/ImageEffect/MobileBloom");
        Frames(1);
        DrawCommand[] blits = Blits();
        Assert.Equal(["1281x721 -> 320x180 pass 1", "320x180 -> 320x180 pass 2", "320x180 -> 320x180 pass 3", "1281x721 -> window pass 4"],
            blits.Select(b => $"{Size(b.source)} -> {Size(b.target)} pass {b.pass}"));
        Assert.NotSame(blits[0].target, blits[1].target);
        // The final pass must read its glow from the texture the first pass wrote, so the passes
        // between work back and forth over two textures.
        Assert.Same(blits[0].target, blits[3].material!.GetTexture("_Bloom"));
        Assert.Equal(new System.Numerics.Vector4(0.0625f, 0, 0, 0.5f), blits[0].material!.GetVector("_Parameter"));

        // A full flash fades by 2.75 a second: the alternative first pass runs while the tint is at least 0.5.
        bloom.agonyTint = 1f;
        var firstPasses = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Frames(1, 0.1f);
            firstPasses.Add(Blits()[0].pass);
        }
        Assert.Equal([5, 1, 1, 1], firstPasses); // 0.725, then 0.45, 0.175, 0
        // The fade stops at zero: the last step would take 0.175 - 0.275 = -0.1.
        Assert.Equal(0f, bloom.agonyTint);
    }

    [Fact]
    public void TheWaveRestartsEachTimeTheComponentIsSwitchedOn()
    {
        var wave = CameraObject.AttachComponent<WaterWaveEffect>();
        wave.shader = Shader.Find("MARLO/ImageEffect/WaterWave");
        Frames(10, 0.1f);
        float travelled = Assert.Single(Blits()).material!.GetFloat("_curWaveDis");
        Assert.True(travelled > 0.2f, $"the wave travelled {travelled}");

        wave.enabled = false;
        // Time passes while the effect is off. A wave that merely resumed would come back with
        // more than 0.2, far from the 0.03 expected below.
        Frames(2, 0.1f);
        wave.enabled = true;
        Frames(1, 0.1f);
        // Switched on between frames: the first frame after it has travelled that one frame, 0.1 s × 0.3.
        Assert.Equal(0.03f, Assert.Single(Blits()).material!.GetFloat("_curWaveDis"), 4);
    }

    [Fact]
    public void WithoutImageEffectsTheBaseWarnsAndTurnsTheEffectOff()
    {
        SystemInfo.supportsImageEffects = false;
        var wave = CameraObject.AttachComponent<WaterWaveEffect>();
        wave.shader = Shader.Find("MARLO/ImageEffect/WaterWave");
        // Two frames, yet one warning: the effect is off after the first complaint and doesn't
        // repeat it.
        Frames(2);
        Assert.False(wave.enabled);
        Assert.Single(Logged, "Warning: This platform does not support image effects.");
    }
}
