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
        Assert.InRange(Field(stat, "RMS +amplitude"), 0.23, 0.2501); // the script starts the beep within the first frames
        Assert.InRange(Field(stat, "Maximum amplitude"), 0.2499, 0.2501);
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
