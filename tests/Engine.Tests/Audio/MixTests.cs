/*
 * Plays clips through emitters and checks both what the emitter reports and what the recording
 * holds. A typical test sets up an emitter, lets time pass with Seconds, reads its state, and
 * calls Recorded last, since that ends the recording. Measuring windows start and stop a little
 * inside the span they test, to keep clear of its edges. Most of the clips are the 1 s, 440 Hz
 * tone, so expected levels follow from ToneRms and expected times from the clip's length. Two
 * tests also cover other sources of a clip: an asset bundle and a template in a package.
 */
namespace Engine.Tests.Audio;

/// <summary>What emitters play, measured on the recorded mix: level, pitch, looping, stopping, overlaps, delays.</summary>
public sealed class MixTests : AudioTest
{
    /// <summary>
    /// The RMS of a sine is its amplitude divided by the square root of 2: 0.5 / 1.4142 = 0.3536.
    /// </summary>
    private const double ToneRms = 0.3536; // a sine of amplitude 0.5

    [Theory]
    [InlineData("tone440.wav", 1.0)]
    [InlineData("tone440.wav", 0.5)]
    [InlineData("tone440.ogg", 1.0)]
    [InlineData("tone440.mp3", 1.0)]
    [InlineData("tone440-long-stereo.wav", 0.5)] // read as it plays, at 22050 Hz
    [InlineData("tone440-8bit.wav", 1.0)]
    [InlineData("tone440-24bit.wav", 1.0)]
    [InlineData("tone440-32bit.wav", 1.0)]
    [InlineData("tone440-float-48k.wav", 1.0)]
    public void AToneIsMixedAtItsPitchAndScaledByVolume(string file, double volume)
    {
        SoundEmitter emitter = Emitter(Clip(file));
        emitter.volume = (float)volume;
        emitter.Play();
        Seconds(0.8);
        RecordedMix mix = Recorded();
        // Both channels must carry the full level, so a mono clip is copied to each side and not
        // shared between them.
        foreach (int channel in new[] { 1, 2 })
        {
            RecordedMix.Stat s = mix.Measure(channel, 0.1, 0.6);
            Assert.InRange(s.Rms, ToneRms * volume * 0.92, ToneRms * volume * 1.05); // MP3 comes back a little quieter
            Assert.InRange(s.Frequency, 420, 460); // a rough count from zero crossings: the 8-bit dither moves it a little
        }
    }

    [Fact]
    public void ALongMp3ReadAsItPlaysGivesTheSamplesOfTheWholeDecode()
    {
        SoundClip streamed = Clip("sweep-long.mp3");
        // The threshold counts when a clip is decoded: the 6 s sweep above is streamed, and the
        // same file is decoded whole while the limit is 100 s. The setting is static, so it goes
        // back to 4 afterwards.
        SoundClip.streamAboveSeconds = 100f;
        SoundClip whole = Clip("sweep-long.mp3");
        SoundClip.streamAboveSeconds = 4f;
        Assert.True(streamed.streamed);
        Assert.False(whole.streamed);
        Assert.Equal((whole.frameCount, whole.channelCount, whole.sampleRate), (streamed.frameCount, streamed.channelCount, streamed.sampleRate));
        var a = new float[whole.frameCount * 2];
        var b = new float[whole.frameCount * 2];
        whole.Read(0, a, 0, whole.frameCount);
        // 1000 does not divide 44100, so the piece from 44000 to 44999 spans the first second's
        // end. Math.Min shortens the last piece, and the target index is doubled because the
        // samples are stereo pairs.
        for (int at = 0; at < streamed.frameCount; at += 1000) // in pieces that cross the decoded seconds
            streamed.Read(at, b, at * 2, Math.Min(1000, streamed.frameCount - at));
        float worst = 0;
        for (int i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        Assert.True(worst < 1e-4f, "largest difference " + worst);
    }

    [Fact]
    public void AClipFromAnAssetBundlePlaysAndAMissingOneNamesTheBundle()
    {
        var writer = new Kestrine.Formats.AssetBundleWriter();
        writer.Add("sounds/tone.ogg", Kestrine.Formats.AssetKind.Bytes, SoundFixtures.Bytes("tone440.ogg"));
        AssetBundle bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        bundle.name = "effects";
        SoundClip clip = SoundClip.FromBundle(bundle, "sounds/tone.ogg");
        // The clip takes its name from the entry's last path part, without the extension.
        Assert.Equal(("tone", 44100, 1), (clip.name, clip.frameCount, clip.channelCount));
        // A missing entry still gives a clip, with the reason in loadError, so callers need no
        // null check.
        Assert.Equal("sound clip asset bundle effects: sounds/none.wav could not be loaded: the bundle holds no such sound; it plays silence",
            SoundClip.FromBundle(bundle, "sounds/none.wav").loadError);
        Emitter(clip).Play();
        Seconds(0.5);
        Assert.InRange(Recorded().Measure(1, 0.1, 0.3).Rms, ToneRms * 0.95, ToneRms * 1.05);
    }

    [Fact]
    public void AnEmitterFromATemplateLoadsItsClipAndPlaysOnStart()
    {
        string package = Path.Combine(SoundFixtures.Folder, "package");
        Directory.CreateDirectory(Path.Combine(package, "Resources", "sounds"));
        File.Copy(SoundFixtures.PathOf("tone440.ogg"), Path.Combine(package, "Resources", "sounds", "tone.ogg"), overwrite: true);
        File.WriteAllText(Path.Combine(package, "Resources", "speaker.json"), """
            { "name": "speaker", "components": [ { "type": "SoundEmitter", "fields": {
                "clipResource": "sounds/tone", "playOnStart": true, "volume": 0.5, "fadeCurve": "Linear", "group": "Music" } } ] }
            """);
        // The package path must be configured before Resources.Load, which finds speaker.json and
        // the clip it names under this folder's Resources.
        Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(SoundFixtures.Folder, "data") });
        var emitter = SceneObject.Instantiate(Resources.Load("speaker")!).FindComponent<SoundEmitter>()!;
        Assert.Equal(("tone", DistanceFade.Linear, SoundGroup.Music), (emitter.clip!.name, emitter.fadeCurve, emitter.group));
        // Nothing calls Play here; playOnStart in the template has to start the sound once frames
        // run.
        Seconds(0.4);
        Assert.True(emitter.playing);
        Assert.InRange(Recorded().Measure(1, 0.1, 0.25).Rms, ToneRms * 0.5 * 0.95, ToneRms * 0.5 * 1.05);
    }

    [Fact]
    public void PitchTwoPlaysAnOctaveUpInHalfTheTime()
    {
        SoundEmitter emitter = Emitter(Clip("tone440.wav"));
        emitter.pitch = 2f;
        emitter.Play();
        Seconds(0.4);
        Assert.True(emitter.playing);
        // 0.4 s at double speed covers 0.8 s of the clip. The 1 s clip therefore ends at 0.5 s,
        // which the silent window from 0.51 s confirms.
        Assert.InRange(emitter.playbackTime, 0.79f, 0.81f);
        Seconds(0.2);
        Assert.False(emitter.playing);
        RecordedMix mix = Recorded();
        Assert.InRange(mix.Measure(1, 0.05, 0.4).Frequency, 860, 900);
        Assert.Equal(0, mix.Measure(1, 0.51, 0.08).Max);
    }

    [Fact]
    public void ALoopTurnedOffWhilePlayingLetsTheClipEndAtItsEnd()
    {
        SoundEmitter emitter = Emitter(Clip("tone440.wav"));
        emitter.loop = true;
        emitter.Play();
        Seconds(1.2);
        emitter.loop = false;
        // At 1.2 s the second pass is 0.2 s in. Turning the loop off lets that pass finish, so the
        // emitter still plays at 1.8 s and has ended at 2.0 s, before the check at 2.1 s.
        Seconds(0.6);
        Assert.True(emitter.playing);
        Seconds(0.3);
        Assert.False(emitter.playing);
        Assert.Equal(0, Recorded().Measure(1, 2.01, 0.08).Max);
    }

    [Fact]
    public void ALoopedClipPlaysOnPastItsEndAndAStoppedOneFallsSilentAtOnce()
    {
        SoundEmitter looped = Emitter(Clip("tone440.wav"));
        looped.loop = true;
        looped.Play();
        Seconds(1.6);
        Assert.True(looped.playing);
        // 1.6 s of playing less one whole pass of 1 s leaves 0.6 s.
        Assert.InRange(looped.playbackTime, 0.59f, 0.61f);
        looped.Stop();
        Assert.False(looped.playing);
        Seconds(0.4);
        RecordedMix mix = Recorded();
        Assert.InRange(mix.Measure(1, 0.9, 0.2).Rms, ToneRms * 0.95, ToneRms * 1.05); // across the loop's seam
        Assert.InRange(mix.Measure(1, 1.2, 0.35).Rms, ToneRms * 0.95, ToneRms * 1.05);
        // The window opens exactly where Stop was called, so even a short fade-out would fail.
        Assert.Equal(0, mix.Measure(1, 1.6, 0.4).Max);
    }

    [Fact]
    public void OverlappingPlaysOnOneEmitterAddUp()
    {
        SoundClip tone = Clip("tone440.wav");
        SoundEmitter emitter = Emitter(tone);
        emitter.PlayOverlapping(tone);
        emitter.PlayOverlapping(tone);
        Seconds(0.5);
        emitter.Play(); // the main play joins the two, in step with them only by chance: measure the first half
        Seconds(0.3);
        RecordedMix mix = Recorded();
        RecordedMix.Stat two = mix.Measure(1, 0.1, 0.3);
        // Both plays start on the same frame and so in phase: their amplitudes add to 1.0, and the
        // RMS doubles to 0.707.
        Assert.InRange(two.Rms, 2 * ToneRms * 0.95, 2 * ToneRms * 1.05);
        Assert.InRange(two.Max, 0.97, 1.0);
        // The overlapping plays last until 1.0 s, so this window holds three sounds. Had Play
        // replaced the earlier two, the level would have dropped.
        Assert.True(mix.Measure(1, 0.55, 0.2).Rms > two.Rms * 1.05);
    }

    [Fact]
    public void APlayAfterADelayStartsOnTheSampleAndAPositionSetWhileStoppedIsWhereItStarts()
    {
        SoundEmitter emitter = Emitter(Clip("tone440.wav"));
        emitter.playbackTime = 0.75f;
        emitter.PlayAfter(0.25f);
        // An emitter counts as playing while it waits, but its position stays at 0.75 s until the
        // delay is over.
        Assert.True(emitter.playing);
        Seconds(0.2);
        Assert.InRange(emitter.playbackTime, 0.749f, 0.751f);
        Seconds(0.4); // 0.25 s wait, then the last quarter second of the clip
        Assert.False(emitter.playing);
        RecordedMix mix = Recorded();
        // 0.25 s is 11025 frames, or 12.5 steps, so the start falls in the middle of a step. At
        // 0.75 s the sine has done 330 whole cycles and crosses zero, so the first sample over the
        // threshold may be one frame later.
        Assert.InRange(mix.FirstSoundFrame(), 11025, 11026);
        Assert.Equal(0, mix.Measure(1, 0.51, 0.08).Max);
    }

    [Fact]
    public void AnEmitterWithoutAClipOrDisabledDoesNothingWhenPlayed()
    {
        // Playing with a null clip, or on a disabled emitter, must neither throw nor leave a sound
        // waiting.
        SoundEmitter emitter = Emitter(null);
        emitter.Play();
        emitter.PlayOverlapping(null);
        SoundEmitter disabled = Emitter(Clip("tone440.wav"));
        disabled.enabled = false;
        disabled.Play();
        disabled.PlayOverlapping(disabled.clip);
        Seconds(0.1);
        Assert.False(emitter.playing);
        Assert.False(disabled.playing);
        Assert.Equal(-1, Recorded().FirstSoundFrame(0f));
    }

    [Fact]
    public void PausingAnEmitterHoldsItsPlaceAndResumingGoesOn()
    {
        SoundEmitter emitter = Emitter(Clip("tone440.wav"));
        emitter.Play();
        Seconds(0.2);
        emitter.Pause();
        Assert.True(emitter.paused);
        // An emitter's own pause clears playing, unlike the application's pause, which leaves it
        // true.
        Assert.False(emitter.playing);
        Seconds(0.2);
        Assert.InRange(emitter.playbackTime, 0.199f, 0.201f);
        emitter.Resume();
        // 0.2 s before the pause and 0.2 s after it make the 0.4 s checked next; the paused 0.2 s
        // does not count.
        Seconds(0.2);
        Assert.InRange(emitter.playbackTime, 0.399f, 0.401f);
        RecordedMix mix = Recorded();
        Assert.Equal(0, mix.Measure(1, 0.21, 0.18).Max);
        Assert.InRange(mix.Measure(1, 0.42, 0.16).Rms, ToneRms * 0.95, ToneRms * 1.05);
    }
}
