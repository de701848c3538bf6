namespace Engine;

/// <summary>A sound file read as it plays: the frames asked for are converted or decoded then.</summary>
internal interface IStreamedSamples
{
    int Frames { get; }
    int Rate { get; }

    /// <summary>Channels as read (1 or 2).</summary>
    int Channels { get; }

    /// <summary>Copies frames [<paramref name="frame"/>, +<paramref name="frames"/>) into <paramref name="dest"/>, interleaved.</summary>
    void Read(long frame, float[] dest, int destOffset, int frames);
}
