/*
 * Exercises controls that act on the whole mix instead of one emitter: focus loss, SoundMixer's
 * volumes and pause, and its limit on audible voices. The tests start emitters, change the shared
 * setting between calls to Seconds, and then compare playback positions with the recorded sound.
 * Positions show whether time ran on, and the recording shows what was heard.
 */
namespace Engine.Tests.Audio;

/// <summary>The whole mix: the application's pause, the mix's own pause and volumes, and the voice limit.</summary>
public sealed class MixControlTests : AudioTest
{
    [Fact]
    public void TheApplicationsPauseSilencesTheMixAndItResumesWhereItWas()
    {
        SoundEmitter emitter = Emitter(Clip("tone440.wav"));
        emitter.Play();
        Seconds(0.2);
        Loop.SimulateFocus(false);
        Seconds(0.3);
        Assert.True(SoundMixer.applicationPaused);
        Assert.True(emitter.playing);
        // Still 0.2 s, although 0.3 s of frames have passed without focus. Another 0.3 s after
        // focus returns gives the 0.5 s below.
        Assert.InRange(emitter.playbackTime, 0.199f, 0.201f);
        Loop.SimulateFocus(true);
        Seconds(0.3);
        Assert.InRange(emitter.playbackTime, 0.499f, 0.501f);
        RecordedMix mix = Recorded();
        Assert.Equal(0.8, mix.Frames / 44100.0, 3); // the recording keeps time through the pause
        Assert.Equal(0, mix.Measure(1, 0.21, 0.28).Max);
        Assert.InRange(mix.Measure(1, 0.52, 0.26).Rms, 0.336, 0.372);
    }

    [Fact]
    public void MasterAndGroupVolumesScaleTheirSoundsAndTheMixesPauseHoldsThem()
    {
        SoundEmitter effect = Emitter(Clip("tone440.wav"));
        SoundEmitter music = Emitter(Clip("tone440.wav"));
        music.group = SoundGroup.Music;
        SoundMixer.SetGroupVolume(SoundGroup.Music, 0f);
        SoundMixer.masterVolume = 0.5f;
        effect.Play();
        music.Play();
        Seconds(0.3);
        SoundMixer.paused = true;
        Seconds(0.2);
        RecordedMix mix = Recorded();
        // Only the effect is heard, at half level: 0.3536 x 0.5 = 0.177. Music at full group
        // volume would raise this well above the range.
        Assert.InRange(mix.Measure(1, 0.05, 0.2).Rms, 0.168, 0.186);
        Assert.Equal(0, mix.Measure(1, 0.31, 0.18).Max);
        Assert.InRange(effect.playbackTime, 0.299f, 0.301f);
    }

    [Fact]
    public void HundredsOfEmittersDegradeByPriorityAndEveryOnesTimeRunsOn()
    {
        SoundClip tone = Clip("tone440.wav");
        var crowd = new List<SoundEmitter>();
        for (int i = 0; i < 300; i++)
        {
            SoundEmitter e = Emitter(tone);
            e.volume = 0.9f; // louder than the one that matters, so loudness alone would not choose it
            e.loop = true;
            e.Play();
            crowd.Add(e);
        }
        SoundEmitter important = Emitter(tone);
        important.priority = 10;
        important.pitch = 2f;
        important.loop = true;
        important.volume = 0.5f;
        important.Play();
        // The limit is set after the 301 plays have begun, so it must also apply to voices already
        // playing.
        SoundMixer.maxAudibleVoices = 1;
        Seconds(0.3);
        Assert.Equal(301, SoundMixer.playingVoiceCount);
        Assert.Equal(1, SoundMixer.audibleVoiceCount);
        // Voices that lose their place in the mix still advance, so they would be heard at the
        // right point on return.
        Assert.All(crowd, e => Assert.InRange(e.playbackTime, 0.299f, 0.301f));
        RecordedMix.Stat s = Recorded().Measure(1, 0.05, 0.2);
        // The 440 Hz tone at pitch 2 gives 880 Hz, and volume 0.5 gives an RMS of 0.177. Together
        // they identify the important emitter as the one voice heard.
        Assert.InRange(s.Frequency, 860, 900);
        Assert.InRange(s.Rms, 0.17, 0.185);
    }
}
