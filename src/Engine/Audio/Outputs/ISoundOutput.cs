namespace Engine;

/// <summary>Where the mixer's frames go: interleaved stereo floats at <see cref="SoundMixer.MixRate"/>. Main thread only.</summary>
public interface ISoundOutput : IDisposable
{
    string name { get; }

    /// <summary>How many frames to mix now, after a frame of <paramref name="frameSeconds"/> of real time.</summary>
    int FramesWanted(float frameSeconds);

    void Write(ReadOnlySpan<float> stereoFrames);
}
