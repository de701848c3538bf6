using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.Tests.Audio;

/// <summary>A recording of the mix, measured by sox per channel and time span.</summary>
public sealed class RecordedMix
{
    public readonly string Path;

    public RecordedMix(string path) => Path = path;

    public readonly record struct Stat(double Rms, double Max, double Frequency);

    /// <summary>sox's statistics of channel 1 (left) or 2 (right) from <paramref name="from"/> for <paramref name="seconds"/>.</summary>
    public Stat Measure(int channel, double from, double seconds)
    {
        string text = SoundFixtures.Sox(string.Format(CultureInfo.InvariantCulture,
            "\"{0}\" -n remix {1} trim {2} {3} stat", Path, channel, from, seconds), System.IO.Path.GetDirectoryName(Path)!);
        return new Stat(Field(text, "RMS +amplitude"), Field(text, "Maximum amplitude"), Field(text, "Rough +frequency"));
    }

    /// <summary>The first frame whose left or right sample is louder than <paramref name="threshold"/>, or -1.</summary>
    public long FirstSoundFrame(float threshold = 1e-4f)
    {
        float[] samples = Samples();
        for (int i = 0; i < samples.Length; i++)
            if (MathF.Abs(samples[i]) > threshold)
                return i / 2;
        return -1;
    }

    public long Frames => Samples().Length / 2;

    /// <summary>The samples of channel 0 (left) or 1 (right).</summary>
    public float[] Channel(int channel)
    {
        float[] all = Samples();
        var one = new float[all.Length / 2];
        for (int i = 0; i < one.Length; i++)
            one[i] = all[i * 2 + channel];
        return one;
    }

    private float[] Samples()
    {
        byte[] all = File.ReadAllBytes(Path);
        const int header = 58;
        var samples = new float[(all.Length - header) / 4];
        Buffer.BlockCopy(all, header, samples, 0, samples.Length * 4);
        return samples;
    }

    private static double Field(string text, string label)
    {
        Match m = Regex.Match(text, label + @":\s+(-?[0-9.]+)");
        Assert.True(m.Success, "sox printed no " + label + ":\n" + text);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
