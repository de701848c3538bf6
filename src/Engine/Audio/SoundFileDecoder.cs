using System.Buffers.Binary;

namespace Engine;

/// <summary>What reading a sound file gave: decoded samples, a WAV to read as it plays, or why neither.</summary>
internal readonly record struct SoundFileResult(float[]? Samples, IStreamedSamples? Stream, int Channels, int Rate, string? Error)
{
    public static SoundFileResult Fail(string why) => new(null, null, 0, 0, why);
}

/// <summary>
/// Tells WAV, Ogg Vorbis and MP3 apart by their first bytes and checks that the file is whole before decoding:
/// the decoders would otherwise play a cut file as a shorter sound, or a broken one as noise. Plain WAV is read
/// here (and read as it plays when long); everything else is decoded by Raylib-cs, long MP3 files a second at a time.
/// </summary>
internal static class SoundFileDecoder
{
    public static SoundFileResult Decode(byte[] data, float streamAboveSeconds)
    {
        if (data.Length == 0)
            return SoundFileResult.Fail("the file is empty");
        if (data.Length >= 12 && Tag(data, 0, "RIFF") && Tag(data, 8, "WAVE"))
            return DecodeWav(data, streamAboveSeconds);
        if (Tag(data, 0, "OggS"))
        {
            string? broken = OggProblem(data);
            return broken != null ? SoundFileResult.Fail(broken) : RaylibSoundDecoder.Decode(data, ".ogg");
        }
        if (Mp3Frames.LooksLikeMp3(data))
        {
            var frames = new List<int>();
            string? broken = Mp3Frames.Problem(data, frames);
            if (broken != null)
                return SoundFileResult.Fail(broken);
            Mp3Stream stream = Mp3Stream.Of(data, frames);
            if (stream.Frames > streamAboveSeconds * stream.Rate)
                return new SoundFileResult(null, stream, stream.Channels, stream.Rate, null);
            return RaylibSoundDecoder.Decode(data, ".mp3");
        }
        return SoundFileResult.Fail("not a WAV, Ogg Vorbis or MP3 file (it starts with " + Convert.ToHexString(data, 0, Math.Min(4, data.Length)) + ")");
    }

    private static SoundFileResult DecodeWav(byte[] data, float streamAboveSeconds)
    {
        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        int dataOffset = -1, dataSize = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            int body = at + 8;
            if (Tag(data, at, "fmt "))
            {
                if (size < 16 || body + 16 > data.Length)
                    return SoundFileResult.Fail("the file is truncated inside its format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26 && body + 26 <= data.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24)); // the sub-format's first two bytes
            }
            else if (Tag(data, at, "data"))
            {
                long declared = size;
                long held = data.Length - body;
                if (declared > held)
                    return SoundFileResult.Fail("the file is truncated: its sample data should be " + declared + " bytes, the file holds " + held);
                dataOffset = body;
                dataSize = (int)declared;
                break;
            }
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (format < 0)
            return SoundFileResult.Fail("the WAV file has no format chunk");
        if (dataOffset < 0)
            return SoundFileResult.Fail("the WAV file has no sample data");
        if (channels < 1 || rate < 1 || blockAlign < 1)
            return SoundFileResult.Fail("the WAV file's format chunk is broken (" + channels + " channels, " + rate + " Hz)");
        PcmData? pcm = PcmData.Of(data, dataOffset, dataSize, format, channels, rate, bits, blockAlign);
        if (pcm == null)
            return RaylibSoundDecoder.Decode(data, ".wav"); // compressed WAV kinds (ADPCM and the like)
        if (pcm.Frames == 0)
            return SoundFileResult.Fail("the WAV file holds no samples");
        if (channels <= 2 && pcm.Frames > streamAboveSeconds * rate)
            return new SoundFileResult(null, pcm, channels, rate, null);
        int outChannels = Math.Min(channels, 2);
        var samples = new float[(long)pcm.Frames * outChannels];
        pcm.Read(0, samples, 0, pcm.Frames);
        return new SoundFileResult(samples, null, outChannels, rate, null);
    }

    // An Ogg stream ends with a page flagged as the last one; a cut file ends inside or before it.
    private static string? OggProblem(byte[] data)
    {
        int at = 0;
        bool sawLast = false;
        while (at + 27 <= data.Length && Tag(data, at, "OggS"))
        {
            int segments = data[at + 26];
            if (at + 27 + segments > data.Length)
                return "the file is truncated inside an Ogg page header";
            int body = 0;
            for (int i = 0; i < segments; i++)
                body += data[at + 27 + i];
            int next = at + 27 + segments + body;
            if (next > data.Length)
                return "the file is truncated: its last Ogg page needs " + (next - data.Length) + " more bytes";
            sawLast = (data[at + 5] & 0x04) != 0;
            at = next;
        }
        if (at < data.Length && !sawLast)
            return "the Ogg data is broken at byte " + at;
        return sawLast ? null : "the file is truncated: the Ogg stream has no last page";
    }

    private static bool Tag(byte[] data, int at, string tag)
    {
        if (at + tag.Length > data.Length)
            return false;
        for (int i = 0; i < tag.Length; i++)
            if (data[at + i] != tag[i])
                return false;
        return true;
    }
}
