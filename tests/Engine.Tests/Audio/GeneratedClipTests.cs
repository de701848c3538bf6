/*
 * Checks clips built by SoundClip.Generate, where a callback writes the samples and an optional
 * second one hears of seeks. SquareWave serves as both callbacks and keeps its place in Written,
 * so tests can compare the mix and the seeks with what it produced. Time moves only through
 * Seconds, which must run before the recording or the emitter's position is examined. The last
 * test swaps in a callback that throws and follows the error to the console.
 */
namespace Engine.Tests.Audio;

/// <summary>Clips whose samples a callback makes: played as written, told of seeks, silenced by a failing callback.</summary>
public sealed class GeneratedClipTests : AudioTest
{
    // A square wave of amplitude 0.25 and a period of 100 frames (441 Hz at 44100 Hz).
    private sealed class SquareWave
    {
        /// <summary>
        /// The next sample to make, counted from the clip's start. The clips here are mono, so a
        /// frame number from Seek can be stored in it directly.
        /// </summary>
        public long Written;
        public readonly List<int> Seeks = new();

        public void Fill(SampleBlock block)
        {
            // Written advances with i and carries over between calls, so the wave stays unbroken
            // however the clip is divided into blocks.
            for (int i = 0; i < block.Length; i++, Written++)
                block[i] = Written % 100 < 50 ? 0.25f : -0.25f;
        }

        public void Seek(int frame)
        {
            Seeks.Add(frame);
            Written = frame;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASquareWaveFromTheFillCallbackIsWhatTheMixHolds(bool streamed)
    {
        var wave = new SquareWave();
        SoundClip clip = SoundClip.Generate("square", 44100, 1, 44100, streamed, wave.Fill, wave.Seek);
        Assert.Equal(streamed ? 0 : 44100, wave.Written); // a clip held whole is filled as it is made
        Emitter(clip).Play();
        Seconds(0.5);
        RecordedMix mix = Recorded();
        Assert.InRange(mix.Measure(1, 0.05, 0.4).Rms, 0.2499, 0.2501);
        float[] left = mix.Channel(0);
        // Half a second is 25 steps of 882 frames, 22050 in all. The comparison is exact, so any
        // gain, resampling or shift by one frame on the way to the recording fails it.
        for (int i = 0; i < 22050; i++)
            Assert.Equal(i % 100 < 50 ? 0.25f : -0.25f, left[i]);
    }

    [Fact]
    public void TheSeekCallbackHearsWhereAStreamedClipIsSetToAndTheLoopBackToItsStart()
    {
        var wave = new SquareWave();
        SoundClip clip = SoundClip.Generate("square", 22050, 1, 44100, true, wave.Fill, wave.Seek);
        SoundEmitter emitter = Emitter(clip);
        emitter.loop = true;
        emitter.Play();
        Seconds(0.1);
        Assert.Empty(wave.Seeks); // read on from the start: no seek
        emitter.samplePosition = 10000;
        Seconds(0.02);
        Assert.Equal([10000], wave.Seeks);
        // One step of 882 frames after the jump to 10000 gives 10882.
        Assert.InRange(emitter.samplePosition, 10882, 10883);
        Seconds(0.3); // past the clip's end at 22050, back to its start
        Assert.Equal([10000, 0], wave.Seeks);
        // 15 steps add 13230 frames: 10882 + 13230 = 24112, less the clip's 22050 is 2062.
        Assert.InRange(emitter.samplePosition, 2062, 2063);
        // The wrap falls about 0.373 s into the recording, inside this window, so the wave must
        // keep its level across the seam.
        Assert.Equal(0.25, Recorded().Measure(1, 0.3, 0.1).Max, 3);
    }

    [Fact]
    public void AFailingCallbackIsLoggedOnceForItsClipWhichThenPlaysSilence()
    {
        var errors = new List<string>();
        ConsoleLog.MessageReceived += Collect;
        try
        {
            int calls = 0;
            SoundClip clip = SoundClip.Generate("broken hum", 44100, 1, 44100, true, block =>
            {
                // Two calls succeed and the third throws, so the failure comes in the middle of
                // playing and not at the start.
                if (++calls > 2)
                    throw new InvalidOperationException("the script broke");
                block[0] = 0.5f;
            });
            SoundEmitter emitter = Emitter(clip);
            emitter.loop = true;
            emitter.Play();
            Seconds(0.5);
            ConsoleLog.DispatchPending();
            Assert.True(clip.silenced);
            // Silencing belongs to the clip; the emitter goes on playing it.
            Assert.True(emitter.playing);
            Assert.Equal(["sound clip 'broken hum': its fill callback failed (the script broke); the clip plays silence from now on"], errors);
            Assert.Equal(0, Recorded().Measure(1, 0.1, 0.4).Max);
        }
        finally
        {
            ConsoleLog.MessageReceived -= Collect;
        }

        // A named local function, so that the same handler can be removed in the finally block
        // even when an assertion fails.
        void Collect(string message, string stack, ConsoleMessageKind kind)
        {
            if (kind == ConsoleMessageKind.Error)
                errors.Add(message);
        }
    }
}
