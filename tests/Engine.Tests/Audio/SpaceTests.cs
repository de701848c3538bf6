/*
 * Places emitters around a SoundEar and measures the left and right channels of the recording.
 * Positions and the ear's rotation come from the transforms of their scene objects, and blend3D
 * sets how far they affect the level. The theory covers fixed places, and the other tests cover an
 * emitter moved by its parent and the blending of flat and 3D sound.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

/// <summary>3D emitters heard from the ear: the near side louder, distance fading, silence beyond the far distance.</summary>
public sealed class SpaceTests : AudioTest
{
    /// <summary>
    /// Full level is the tone's RMS, 0.5 / 1.4142 = 0.354. In the 45 degree row the right side
    /// stays full while the left falls to 0.354 x (1 - 0.707) = 0.104. The last row's emitter is 12
    /// from its ear, past the far distance of 10 set in the test.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, double, double> Places() => new()
    {
        // case, ear position, emitter position, ear's turn about y (degrees), left RMS, right RMS (0.354: full)
        { "to the left", Vector3.Zero, new Vector3(-0.5f, 0, 0), 0f, 0.354, 0.0 },
        { "to the right", Vector3.Zero, new Vector3(0.5f, 0, 0), 0f, 0.0, 0.354 },
        { "ahead, 45 degrees right", Vector3.Zero, new Vector3(0.5f, 0, 0.5f), 0f, 0.104, 0.354 },
        { "to the right of an ear turned around", Vector3.Zero, new Vector3(0.5f, 0, 0), 180f, 0.354, 0.0 },
        { "ahead at half the way to far (inverse fade)", Vector3.Zero, new Vector3(0, 0, 5.5f), 0f, 0.032, 0.032 },
        { "beyond the far distance", new Vector3(3, 0, 0), new Vector3(3, 0, 12), 0f, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AnEmitterInSpaceIsHeardByItsSideAndDistance(string place, Vector3 ear, Vector3 at, float earTurn, double left, double right)
    {
        var listener = new SceneObject("ear").AttachComponent<SoundEar>();
        listener.transform.position = ear;
        // The table gives degrees and the quaternion takes radians. A half turn about the vertical
        // axis swaps the sides, so an emitter at +x is heard on the left.
        listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, earTurn * MathF.PI / 180f);
        SoundEmitter emitter = Emitter(Clip("tone440.wav"), at, blend3D: 1f);
        emitter.farDistance = 10f;
        emitter.Play();
        Seconds(0.5);
        RecordedMix mix = Recorded();
        // The place is put in the message because the numbers alone would not tell which row
        // failed.
        Assert.True(Math.Abs(mix.Measure(1, 0.1, 0.3).Rms - left) < 0.01, place + ": left " + mix.Measure(1, 0.1, 0.3).Rms);
        Assert.True(Math.Abs(mix.Measure(2, 0.1, 0.3).Rms - right) < 0.01, place + ": right " + mix.Measure(2, 0.1, 0.3).Rms);
    }

    [Fact]
    public void TheEmittersPositionIsTakenFromItsTransformEveryFrame()
    {
        new SceneObject("ear").AttachComponent<SoundEar>();
        SoundEmitter emitter = Emitter(Clip("tone440.wav"), new Vector3(-2, 0, 0), blend3D: 1f);
        emitter.loop = true;
        emitter.Play();
        Seconds(0.3);
        emitter.transform.parent = new SceneObject("carrier").transform;
        // Only the parent moves: -2 + 4 = 2. The sound changes sides only if the mixer follows the
        // emitter's world position while it plays.
        emitter.transform.parent.position = new Vector3(4, 0, 0); // the emitter is now at +2
        Seconds(0.3);
        RecordedMix mix = Recorded();
        // The far channel must be exactly 0, as both places lie straight to one side of the ear.
        Assert.True(mix.Measure(1, 0.05, 0.2).Rms > 0.1 && mix.Measure(2, 0.05, 0.2).Max == 0);
        Assert.True(mix.Measure(2, 0.35, 0.2).Rms > 0.1 && mix.Measure(1, 0.35, 0.2).Max == 0);
    }

    [Fact]
    public void HalfBlendedAndPannedFlatSoundsMixTheirTwoParts()
    {
        // Flat, panned half left: the right channel at half. Half 3D at the far distance: half the level.
        SoundEmitter flat = Emitter(Clip("tone440.wav"));
        flat.stereoPan = -0.5f;
        flat.Play();
        Seconds(0.3);
        // The first sound stops before the second starts, so each has a window of its own in the
        // recording.
        flat.Stop();
        // At 100 away the 3D half has faded to nothing and the flat half remains: 0.354 x 0.5 =
        // 0.177.
        SoundEmitter half = Emitter(Clip("tone440.wav"), new Vector3(0, 0, 100), blend3D: 0.5f);
        half.Play();
        Seconds(0.3);
        RecordedMix mix = Recorded();
        Assert.InRange(mix.Measure(1, 0.05, 0.2).Rms, 0.345, 0.36);
        Assert.InRange(mix.Measure(2, 0.05, 0.2).Rms, 0.17, 0.18);
        Assert.InRange(mix.Measure(1, 0.35, 0.2).Rms, 0.17, 0.18);
    }
}
