using Raylib_cs;

namespace Engine;

/// <summary>
/// The audio device through Raylib-cs: one float stereo stream whose callback (on raylib's audio thread) takes
/// frames from a ring that the main thread keeps ahead of it by one and a half of the longest recent frame plus one
/// stream buffer (between <see cref="LeastLeadFrames"/> and <see cref="MostLeadFrames"/>): short enough that a
/// click is heard soon after its play call, long enough that a slow frame does not run the ring dry. The ring is the only state the two
/// threads share; an empty ring plays silence rather than waiting.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    public const int LeastLeadFrames = SoundMixer.MixRate / 25; // 40 ms
    public const int MostLeadFrames = SoundMixer.MixRate / 5;   // 200 ms

    /// <summary>Frames raylib asks the callback for at once (12 ms).</summary>
    public const int StreamBufferFrames = 512;

    private const int RingFrames = 16384; // a power of two above the lead and one frame's worth
    private static readonly float[] Ring = new float[RingFrames * 2];
    private static long _written; // frames the main thread has put into the ring
    private static long _read;    // frames the audio thread has taken
    private static RaylibSoundOutput? _open;

    private AudioStream _stream;
    private float _slowestFrame; // seconds, falling off by 2 % a frame

    /// <summary>Frames the output keeps queued ahead of the device now.</summary>
    public int leadFrames { get; private set; } = MostLeadFrames;

    public string name => "audio device";

    private RaylibSoundOutput(AudioStream stream) => _stream = stream;

    /// <summary>The device output, or null with the reason when there is no working device.</summary>
    public static RaylibSoundOutput? TryOpen(out string? why)
    {
        why = null;
        if (_open != null)
            return _open;
        try
        {
            AlsaMessages.Quiet();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                why = "no audio device could be opened (no sound card or sound server)";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            AudioStream stream = Raylib.LoadAudioStream(SoundMixer.MixRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                why = "the audio device refused a float stereo stream";
                return null;
            }
            Interlocked.Exchange(ref _written, 0);
            Interlocked.Exchange(ref _read, 0);
            Raylib.SetAudioStreamCallback(stream, &Pull);
            Raylib.PlayAudioStream(stream);
            return _open = new RaylibSoundOutput(stream);
        }
        catch (DllNotFoundException e)
        {
            why = "raylib's native library is missing (" + e.Message + ")";
            return null;
        }
    }

    public int FramesWanted(float frameSeconds)
    {
        _slowestFrame = Math.Max(frameSeconds, _slowestFrame * 0.98f);
        leadFrames = Math.Clamp((int)(1.5f * _slowestFrame * SoundMixer.MixRate) + StreamBufferFrames, LeastLeadFrames, MostLeadFrames);
        long queued = Interlocked.Read(ref _written) - Interlocked.Read(ref _read);
        return (int)Math.Max(0, leadFrames - queued);
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        long at = Interlocked.Read(ref _written);
        int frames = stereoFrames.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            int slot = (int)((at + i) & (RingFrames - 1)) * 2;
            Ring[slot] = stereoFrames[i * 2];
            Ring[slot + 1] = stereoFrames[i * 2 + 1];
        }
        Interlocked.Exchange(ref _written, at + frames);
    }

    public void Dispose()
    {
        if (_open != this)
            return;
        _open = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        float* output = (float*)buffer;
        long at = Interlocked.Read(ref _read);
        long available = Interlocked.Read(ref _written) - at;
        long n = Math.Min(available, frames);
        for (long i = 0; i < n; i++)
        {
            int slot = (int)((at + i) & (RingFrames - 1)) * 2;
            output[i * 2] = Ring[slot];
            output[i * 2 + 1] = Ring[slot + 1];
        }
        for (long i = n; i < frames; i++)
        {
            output[i * 2] = 0f;
            output[i * 2 + 1] = 0f;
        }
        Interlocked.Exchange(ref _read, at + n);
    }
}
