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
}
