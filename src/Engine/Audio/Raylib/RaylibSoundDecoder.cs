using Raylib_cs;

namespace Engine;

/// <summary>Decodes a whole sound file (Ogg Vorbis, MP3, the WAV kinds not read here) with Raylib-cs into float samples.</summary>
internal static class RaylibSoundDecoder
{
    public static unsafe SoundFileResult Decode(byte[] data, string extension)
    {
        Wave wave = Raylib.LoadWaveFromMemory(extension, data);
        try
        {
            // Raylib-cs calls the frame count SampleCount.
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                return SoundFileResult.Fail("the " + extension.TrimStart('.').ToUpperInvariant() + " data could not be decoded");
            if (wave.Channels > 2)
                Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 2);
            int channels = (int)wave.Channels;
            long count = (long)wave.SampleCount * channels;
            float* decoded = Raylib.LoadWaveSamples(wave);
            var samples = new float[count];
            new ReadOnlySpan<float>(decoded, (int)count).CopyTo(samples);
            Raylib.UnloadWaveSamples(decoded);
            return new SoundFileResult(samples, null, channels, (int)wave.SampleRate, null);
        }
        finally
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
        }
    }

    private static readonly byte[] Mp3Type = ".mp3\0"u8.ToArray();

    /// <summary>
    /// Decodes the MP3 frames in <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/>
    /// into <paramref name="samples"/> (grown when short, kept for the next call); the frames decoded, 0 when none.
    /// </summary>
    public static unsafe int DecodeMp3Into(byte[] data, int offset, int length, ref float[] samples, out int channels)
    {
        channels = 0;
        Wave wave;
        fixed (byte* type = Mp3Type)
        fixed (byte* bytes = &data[offset])
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, bytes, length);
        if (wave.Data == null)
            return 0;
        try
        {
            if (wave.SampleCount == 0 || wave.Channels is 0 or > 2)
                return 0;
            channels = (int)wave.Channels;
            int count = (int)wave.SampleCount * channels;
            if (samples.Length < count)
                samples = new float[count];
            float* decoded = Raylib.LoadWaveSamples(wave);
            new ReadOnlySpan<float>(decoded, count).CopyTo(samples);
            Raylib.UnloadWaveSamples(decoded);
            return (int)wave.SampleCount;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
