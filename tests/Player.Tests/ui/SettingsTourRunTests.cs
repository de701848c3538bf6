using Engine;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The settings tour in the real player under Xvfb: the panel opened from its button, a volume dragged, the
/// language switched to English, closed and opened again. The log shows each step; the last frame shows the
/// framed panel with its English title.
/// </summary>
public class SettingsTourRunTests
{
    [Fact]
    public void TheReopenedPanelIsDrawnInEnglish()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test runs the player in a window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-tour-settings-" + Guid.NewGuid().ToString("N"));
        string screenshot = data + ".png";
        string input = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "ui", "Replays", "tour-settings.txt");
        try
        {
            using var player = new PlayerProcess("--package", PlayerProcess.DemoPackage, "--data", data, "--console", "off",
                "--frames", "150", "--input", input, "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(120000));
            foreach (string line in new[] { "[SettingsView] opened", "[SettingsView] language en",
                         "[SettingsView] settings saved: music 34%, effects 80%, shadows medium, language en" })
                Assert.True(player.Lines.Any(l => l.Contains(line)), "no \"" + line + "\" in the output:\n" + player.Output);
            Assert.Equal(2, player.Lines.Count(l => l.Contains("[SettingsView] opened")));

            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            Color32 At(int x, int y) => shot.GetPixel(x, shot.height - 1 - y);
            // The 480 x 400 panel in the middle of the 1280 x 720 window: a gold rim round dark wood.
            Color32 rim = At(402, 360), wood = At(430, 540);
            Assert.True(rim.r > 180 && rim.g > 130 && rim.b < 140, "the panel's left rim is not gold: " + rim);
            Assert.True(wood.r < 130 && wood.r > wood.b && wood.g < 100, "the panel's inside is not dark wood: " + wood);
            // The title in its pale gold: "Settings" spans about 100 pixels, the Chinese "设置" about 50.
            int left = int.MaxValue, right = int.MinValue;
            for (int y = 176; y < 210; y++)
                for (int x = 420; x < 860; x++)
                {
                    Color32 c = At(x, y);
                    if (c.r > 200 && c.g > 170 && c.b < 180)
                        (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            Assert.True(right - left > 75, $"the title's letters span {right - left} pixels ({left}..{right}); the English word is wider");
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
            File.Delete(screenshot);
        }
    }
}
