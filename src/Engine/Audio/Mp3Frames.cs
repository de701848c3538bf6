namespace Engine;

/// <summary>
/// Walks the frame headers of an MPEG audio file: the decoder plays a cut file as a shorter sound without a
/// word, so a last frame that runs past the end is reported as a truncated file.
/// </summary>
internal static class Mp3Frames
{
    private static readonly int[] BitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] BitratesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0];
    private static readonly int[] BitratesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0];
    private static readonly int[] BitratesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0];
    private static readonly int[] BitratesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] Rates = [44100, 48000, 32000, 0];

    public static bool LooksLikeMp3(byte[] data) =>
        data.Length >= 3 && data[0] == 'I' && data[1] == 'D' && data[2] == '3' || FrameLength(data, 0) > 0;

    /// <summary>Why the file is not whole MPEG audio, or null; <paramref name="frames"/> gets each frame's offset.</summary>
    public static string? Problem(byte[] data, List<int>? frames = null)
    {
        int at = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
        {
            int tagSize = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
            at = 10 + tagSize + ((data[5] & 0x10) != 0 ? 10 : 0);
            if (at >= data.Length)
                return "the file holds a tag but no MP3 audio";
        }
        int end = data.Length;
        if (end - 128 >= at && data[end - 128] == 'T' && data[end - 127] == 'A' && data[end - 126] == 'G')
            end -= 128;
        int count = 0;
        while (at + 4 <= end)
        {
            int length = FrameLength(data, at);
            if (length <= 0)
                return count == 0 ? "no MP3 frame where the audio should start (byte " + at + ")" : "the MP3 data is broken at byte " + at;
            if (at + length > end)
                return "the file is truncated: its last MP3 frame needs " + (at + length - end) + " more bytes";
            frames?.Add(at);
            at += length;
            count++;
        }
        frames?.Add(at);
        return count == 0 ? "the file holds no MP3 frame" : null;
    }

    /// <summary>Samples per channel that the frame at <paramref name="at"/> decodes to, its rate and its channels.</summary>
    public static (int Samples, int Rate, int Channels) Shape(byte[] data, int at)
    {
        int version = (data[at + 1] >> 3) & 3;
        int layer = (data[at + 1] >> 1) & 3;
        int rate = Rates[(data[at + 2] >> 2) & 3] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        int samples = layer == 3 ? 384 : layer == 2 || version == 3 ? 1152 : 576;
        return (samples, rate, (data[at + 3] >> 6) == 3 ? 1 : 2);
    }

    /// <summary>The length in bytes of the frame whose header starts at <paramref name="at"/>; 0 when no header is there.</summary>
    private static int FrameLength(byte[] data, int at)
    {
        if (at + 4 > data.Length || data[at] != 0xFF || (data[at + 1] & 0xE0) != 0xE0)
            return 0;
        int version = (data[at + 1] >> 3) & 3; // 3: MPEG 1, 2: MPEG 2, 0: MPEG 2.5
        int layer = (data[at + 1] >> 1) & 3;   // 1: layer III, 2: layer II, 3: layer I
        int bitrateIndex = data[at + 2] >> 4;
        int rateIndex = (data[at + 2] >> 2) & 3;
        int padding = (data[at + 2] >> 1) & 1;
        if (version == 1 || layer == 0 || Rates[rateIndex] == 0)
            return 0;
        int rate = Rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        bool v1 = version == 3;
        int kbps = layer switch
        {
            3 => v1 ? BitratesV1L1[bitrateIndex] : BitratesV2L1[bitrateIndex],
            2 => v1 ? BitratesV1L2[bitrateIndex] : BitratesV2L23[bitrateIndex],
            _ => v1 ? BitratesV1L3[bitrateIndex] : BitratesV2L23[bitrateIndex],
        };
        if (kbps == 0)
            return 0;
        if (layer == 3)
            return (12 * kbps * 1000 / rate + padding) * 4;
        int perFrame = layer == 1 && !v1 ? 72 : 144;
        return perFrame * kbps * 1000 / rate + padding;
    }
}
