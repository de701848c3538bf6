using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The sample data of a plain WAV file (8, 16, 24 or 32-bit integers, 32-bit floats), converted to floats as it
/// is read: a long clip keeps only its file and reads what plays. More than two channels keep the first two.
/// </summary>
internal sealed class PcmData : IStreamedSamples
{
    private readonly byte[] _data;
    private readonly int _offset;
    private readonly int _fileChannels;
    private readonly int _blockAlign;
    private readonly int _bytesPerSample;
    private readonly bool _float;

    public int Frames { get; }
    public int Rate { get; }

    /// <summary>Channels as read (1 or 2).</summary>
    public int Channels { get; }

    private PcmData(byte[] data, int offset, int size, int channels, int rate, int bytesPerSample, int blockAlign, bool isFloat)
    {
        _data = data;
        _offset = offset;
        _fileChannels = channels;
        _blockAlign = blockAlign;
        _bytesPerSample = bytesPerSample;
        _float = isFloat;
        Rate = rate;
        Channels = Math.Min(channels, 2);
        Frames = size / blockAlign;
    }

    /// <summary>The reader for format tag 1 (integers) or 3 (floats); null for kinds read elsewhere.</summary>
    public static PcmData? Of(byte[] data, int offset, int size, int format, int channels, int rate, int bits, int blockAlign)
    {
        bool isFloat = format == 3 && bits == 32;
        bool isInt = format == 1 && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isInt || blockAlign < channels * (bits / 8))
            return null;
        return new PcmData(data, offset, size, channels, rate, bits / 8, blockAlign, isFloat);
    }

    public void Read(long frame, float[] dest, int destOffset, int frames)
    {
        int channels = Channels;
        long at = _offset + frame * _blockAlign;
        int d = destOffset;
        for (int f = 0; f < frames; f++, at += _blockAlign)
        {
            for (int c = 0; c < channels; c++)
                dest[d++] = Sample((int)at + c * _bytesPerSample);
        }
    }

    private float Sample(int at)
    {
        ReadOnlySpan<byte> b = _data.AsSpan(at);
        if (_float)
            return BinaryPrimitives.ReadSingleLittleEndian(b);
        return _bytesPerSample switch
        {
            1 => (b[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            3 => ((b[2] << 24) | (b[1] << 16) | (b[0] << 8)) / 2147483648f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }
}
