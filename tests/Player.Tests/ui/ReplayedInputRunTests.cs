using Engine;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The real player in a window (under Xvfb) with the demo's widget strip, driven by an input script from
/// Replays/: each run must show in the log what a person doing the same would see, and leave a screenshot
/// under the temp folder. Positions in the scripts come from the widget template (the canvas is not scaled
/// at the default 1280x720): panel at (35, 192); chat (8, 124) 330x92 with four 16-pixel lines from the
/// bottom; plus button centred at (313, 50); bag (350, 8) 196x206; map (554, 8) 128x206.
/// </summary>
public class ReplayedInputRunTests
{
    // Each line must appear in the output at least as often as it is listed.
    public static TheoryData<string, string[]> Runs => new()
    {
        // The second name link of the chat line reaches Lua as link 2.
        { "click-second-chat-link", ["[WidgetView] clicked 玩家 player Bert (link 2)"] },
        // 1.5 s held: the press, then repeats every 0.12 s after 0.4 s.
        { "hold-plus-button", [.. Enumerable.Repeat("[WidgetView] plus pressed: HP", 6)] },
        { "drag-map", ["[WidgetView] map drag begin at 6", "[WidgetView] map drag by -1", "[WidgetView] map drag by -1",
            "[WidgetView] map drag by -1", "[WidgetView] map drag end at 625, 302"] },
        // Dragged up by 100 pixels and let go: the grid comes to rest more than one row further on.
        { "scroll-bag", ["[WidgetView] bag scrolled to 1"] },
        // The settings panel worked by pointer and keys, and a chat line typed and sent with Return.
        { "settings-panel", ["[SettingsView] screen effects off", "[SettingsView] shadows high",
            "[SettingsView] settings saved: music 75%, effects 70%, shadows high, language zh", "[ChatInput]"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AReplayedRunShowsInTheLogAndOnScreen(string script, string[] expected)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test runs the player in a window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-replay-" + script + "-" + Guid.NewGuid().ToString("N"));
        string screenshot = data + ".png";
        File.Delete(screenshot);
        string input = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "ui", "Replays", script + ".txt");
        try
        {
            using var player = new PlayerProcess("--package", PlayerProcess.DemoPackage, "--data", data, "--console", "off",
                "--frames", "150", "--input", input, "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(120000));

            List<string> lines = player.Lines;
            foreach (IGrouping<string, string> line in expected.GroupBy(l => l))
            {
                int seen = lines.Count(l => l.Contains(line.Key));
                Assert.True(seen >= line.Count(), $"{seen} lines with \"{line.Key}\", expected at least {line.Count()}; output:\n" + player.Output);
            }
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            Assert.Equal((1280, 720), (shot.width, shot.height));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
            File.Delete(screenshot);
        }
    }
}
