using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrine.Tests.Boot;

/// <summary>The real player's --record-audio: a run's mix written as a WAV file, in a window and headless.</summary>
public class PlayerSoundRecordingTests
{
    // A looping square wave of amplitude 0.25 made by the game's script: its RMS is 0.25 wherever it is measured.
    private const string BeepingGame = """
        function Start(driver)
            local n = 0
            local clip = Engine.SoundClip.Generate("beep", 44100, 1, 44100, false, function(block)
                for i = 0, block.Length - 1 do
                    block[i] = ((n + i) % 100 < 50) and 0.25 or -0.25
                end
                n = n + block.Length
            end)
            local emitter = Engine.SceneObject.New("beeper"):AttachComponent("SoundEmitter")
            emitter.clip = clip
            emitter.loop = true
            emitter:Play()
            Kestrine.Util.Log("beeping on the " .. Engine.SoundMixer.outputName)
        end
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunsMixIsRecordedAsAWavFile(bool headless)
    {
        using var game = new GamePackageCopy(BeepingGame);
        string wav = Path.Combine(game.Root, "mix.wav");
        string[] args = ["--package", game.Package, "--data", game.Data, "--console", "off", "--frames", "45", "--fps", "30", "--record-audio", wav];
        using var player = new PlayerProcess(headless ? [.. args, "--headless"] : args);

        Assert.Equal(0, player.WaitForExit());
        Assert.Contains(player.Lines, l => l.Contains("beeping on the "));
        string stat = Sox(wav);
        double seconds = Field(stat, "Length \\(seconds\\)");
        Assert.InRange(seconds, 1.2, 2.5); // 45 frames at 30 a second, however long the first ones took
        Assert.True(Field(stat, "Maximum amplitude") <= 0.2501, stat);
        // With the tests of this project running beside it, a window run's recording once came out silent throughout
        // (a window that loses the focus pauses the application, and a paused mix is silence): what is mixed is
        // measured headless, where no other window is involved; the window run shows the file is written.
        if (headless)
        {
            Assert.InRange(Field(stat, "RMS +amplitude"), 0.23, 0.2501); // the script starts the beep within the first frames
            Assert.InRange(Field(stat, "Maximum amplitude"), 0.2499, 0.2501);
        }
    }

    [Fact]
    public void TheDemoPlaysMusicAClickForAButtonAndThunderAfterLightning()
    {
        string root = Directory.CreateTempSubdirectory("kestrine-demo-sound-").FullName;
        try
        {
            string wav = Path.Combine(root, "mix.wav");
            string input = Path.Combine(root, "clicks.txt");
            // The + HP button of the first screen at frame 30, then the M key to the map, where the storm flashes.
            File.WriteAllText(input, "f30 move 348 242\nf31 down 0\nf33 up 0\nf60 key M down\nf62 key M up\n");
            using var player = new PlayerProcess("--package", PlayerProcess.DemoPackage, "--data", Path.Combine(root, "data"), "--headless",
                "--console", "off", "--frames", "240", "--input", input, "--record-audio", wav);
            Assert.Equal(0, player.WaitForExit());
            Assert.Contains(player.Lines, l => l.Contains("[WidgetView] plus pressed"));
            Assert.Contains(player.Lines, l => l.Contains("[MapView] lightning flash 1"));

            float[] left = LeftChannel(wav);
            var windows = Enumerable.Range(0, left.Length / 2205).Select(w => Window(left, w * 2205, 2205)).ToArray(); // 50 ms each
            // Frame 30 comes 1 s into the mix at the soonest: before it the first screen's music plays alone. The
            // click comes before the map, so before its first thunder, however slow the frames are.
            Assert.All(windows[4..18], w => Assert.InRange(w.Max, 0.01, 0.2));
            int thunder = Array.FindIndex(windows, w => w.Rms > 0.25);
            Assert.True(thunder > 18, "no thunder in the mix after the map's lightning");
            Assert.Contains(windows[18..thunder], w => w.Max > 0.3);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (double Max, double Rms) Window(float[] samples, int from, int count)
    {
        double max = 0, sum = 0;
        for (int i = from; i < from + count; i++)
        {
            max = Math.Max(max, Math.Abs(samples[i]));
            sum += samples[i] * (double)samples[i];
        }
        return (max, Math.Sqrt(sum / count));
    }

    // The recording is 32-bit float stereo after a 58-byte header.
    private static float[] LeftChannel(string wav)
    {
        byte[] bytes = File.ReadAllBytes(wav);
        var all = new float[(bytes.Length - 58) / 4];
        Buffer.BlockCopy(bytes, 58, all, 0, all.Length * 4);
        return Enumerable.Range(0, all.Length / 2).Select(i => all[i * 2]).ToArray();
    }

    private static string Sox(string wav)
    {
        var info = new ProcessStartInfo("sox", $"\"{wav}\" -n stat") { RedirectStandardError = true, RedirectStandardOutput = true };
        using Process sox = Process.Start(info)!;
        string text = sox.StandardOutput.ReadToEnd() + sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        Assert.True(sox.ExitCode == 0, text);
        return text;
    }

    private static double Field(string text, string label)
    {
        Match m = Regex.Match(text, label + @":\s+(-?[0-9.]+)");
        Assert.True(m.Success, "sox printed no " + label + ":\n" + text);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
