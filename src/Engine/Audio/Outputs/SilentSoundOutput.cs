namespace Engine;

/// <summary>
/// The output without a sound card: it takes exactly the frames that the frame's time is worth, so clips,
/// callbacks and playing state run on as they would with a device, and drops them (a recording still gets them).
/// </summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    private double _due;
    private long _taken;

    public string name => "silent clock-driven output";

    /// <summary>Frames taken since the output was made.</summary>
    public long framesTaken => _taken;

    public int FramesWanted(float frameSeconds)
    {
        _due += Math.Max(0f, frameSeconds) * (double)SoundMixer.MixRate;
        long n = (long)Math.Round(_due) - _taken; // frame times come as floats: 0.02f is a hair under 882 frames
        if (n <= 0)
            return 0;
        _taken += n;
        return (int)n;
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
    }

    public void Dispose()
    {
    }
}
