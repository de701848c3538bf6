using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The delay from a play call to its first sample in the mix, measured over many plays: a behaviour calls
/// Play at a random point of its Update, and an output stand-in notes when the first sounding frame reaches it.
/// Reports the wall-clock delay inside the frame (the rest of the frame up to the mixer's step) and where in the
/// mixed stream the first sample lands against the frames already queued for the device. The silent output
/// queues nothing; the audio device's output keeps one and a half of the longest recent frame and one stream buffer
/// queued (at least <see cref="RaylibSoundOutput.LeastLeadFrames"/>), which a new sound waits behind before it is heard. `dotnet run -c Release --project bench -- sound-latency`.
/// </summary>
public static class SoundLatencyRun
{
    private sealed class Timestamping : ISoundOutput
    {
        private readonly SilentSoundOutput _clock = new();
        public long Written;
        public long FirstSoundFrame = -1;
        public long FirstSoundTicks;

        public string name => "timestamping output";

        public int FramesWanted(float frameSeconds) => _clock.FramesWanted(frameSeconds);

        public void Write(ReadOnlySpan<float> stereoFrames)
        {
            if (FirstSoundFrame < 0)
            {
                for (int i = 0; i < stereoFrames.Length; i++)
                {
                    if (stereoFrames[i] != 0f)
                    {
                        FirstSoundFrame = Written + i / 2;
                        FirstSoundTicks = Stopwatch.GetTimestamp();
                        break;
                    }
                }
            }
            Written += stereoFrames.Length / 2;
        }

        public void Dispose()
        {
        }
    }

    private sealed class Player : Behaviour
    {
        public SoundEmitter? Emitter;
        public bool PlayNow;
        public long CalledTicks;
        public long WrittenAtCall;
        public Timestamping? Output;
        public Random Random = new(7);

        protected override void Update()
        {
            if (!PlayNow)
                return;
            PlayNow = false;
            Thread.SpinWait(Random.Next(0, 20000)); // the call comes somewhere in the frame's scripts
            CalledTicks = Stopwatch.GetTimestamp();
            WrittenAtCall = Output!.Written;
            Emitter!.Play();
        }
    }

    public static int Run(string[] args)
    {
        int plays = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 300;
        EngineLoop.ResetWorld();
        var loop = new EngineLoop();
        var clip = SoundClip.Generate("click", 441, 1, 44100, false, block =>
        {
            for (int i = 0; i < block.Length; i++)
                block[i] = 0.5f;
        });
        var holder = new SceneObject("player");
        var emitter = holder.AttachComponent<SoundEmitter>();
        emitter.clip = clip;
        var player = holder.AttachComponent<Player>();
        player.Emitter = emitter;
        var delays = new List<double>();
        var offsets = new List<long>();
        for (int p = 0; p < plays; p++)
        {
            var output = new Timestamping();
            SoundMixer.UseOutput(output);
            player.Output = output;
            player.PlayNow = true;
            loop.Step(1f / 30f);
            if (output.FirstSoundFrame < 0)
                throw new InvalidOperationException("play " + p + " never reached the mix");
            delays.Add(Stopwatch.GetElapsedTime(player.CalledTicks, output.FirstSoundTicks).TotalMicroseconds);
            offsets.Add(output.FirstSoundFrame - player.WrittenAtCall);
            emitter.Stop();
            loop.Step(1f / 30f);
        }
        delays.Sort();
        Console.WriteLine($"{plays} plays: play call -> first sample written, wall clock: median {delays[plays / 2]:0.0} us, p95 {delays[plays * 95 / 100]:0.0} us, max {delays[^1]:0.0} us");
        Console.WriteLine($"first sample at {offsets.Min()}..{offsets.Max()} frames after the stream position of the call (silent output: nothing queued)");
        double buffer = RaylibSoundOutput.StreamBufferFrames * 1000.0 / SoundMixer.MixRate;
        Console.WriteLine($"audio device: 1.5 x the longest recent frame + {buffer:0} ms queued ahead, from {RaylibSoundOutput.LeastLeadFrames * 1000.0 / SoundMixer.MixRate:0} to {RaylibSoundOutput.MostLeadFrames * 1000.0 / SoundMixer.MixRate:0} ms ({1.5 * 1000 / 30 + buffer:0} ms at a steady 30 frames a second)");
        EngineLoop.ResetWorld();
        return 0;
    }
}
