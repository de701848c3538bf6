namespace Engine;

/// <summary>Asks a generated clip for its next samples: fill <paramref name="block"/> (interleaved, -1..1).</summary>
public delegate void SoundClipFill(SampleBlock block);

/// <summary>A generated clip's read position was set to <paramref name="frame"/> (a seek or a loop back to the start).</summary>
public delegate void SoundClipSeek(int frame);

/// <summary>
/// The float array of samples a generated clip's fill callback writes into: interleaved by channel, indexed
/// from 0 (<c>block[0]</c> is the first channel of the first frame). A fresh block holds silence.
/// </summary>
public sealed class SampleBlock
{
    internal float[] samples;

    internal SampleBlock(int capacity) => samples = new float[capacity];

    /// <summary>A silent block of <paramref name="length"/> samples (for callers that drive a fill callback themselves).</summary>
    public SampleBlock(int length, int channelCount) : this(length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Begin(length, channelCount);
    }

    /// <summary>Samples in this block (frames times channels).</summary>
    public int Length { get; private set; }

    public int channelCount { get; private set; }

    public float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index), "sample " + index + " is outside the block of " + Length);
            return samples[index];
        }
        set
        {
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index), "sample " + index + " is outside the block of " + Length);
            samples[index] = value;
        }
    }

    internal void Begin(int length, int channels)
    {
        if (samples.Length < length)
            samples = new float[length];
        Array.Clear(samples, 0, length);
        Length = length;
        channelCount = channels;
    }
}
