/*
 * Runs the player on a package whose script raises an error, then checks three results in turn:
 * exit code 1, the closing log line, and the screenshot. The picture is judged by counting sampled
 * pixels, so it depends on neither the exact text nor its position.
 */
using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>The real player in a real window (Xvfb) on a game whose Start fails: what the screen shows and
/// how the run ends.</summary>
public class PlayerErrorScreenTests
{
    /// <summary>
    /// deeper calls itself with 3, 2, 1 and 0 and raises the error at 0, without tail calls, so the
    /// failure comes from several frames down the stack.
    /// </summary>
    private const string FailingGame = """
        local function deeper(n)
            if n == 0 then error("Start failed on purpose") end
            deeper(n - 1)
        end
        function Start(driver) deeper(3) end
        """;

    // The error screen's background (0.08, 0.05, 0.05) as window pixels.
    private static readonly Color32 ErrorBackground = new(20, 13, 13, 255);

    [Theory]
    [InlineData("desktop", 60)]
    [InlineData("android", 240)] // the first boot unpacks, then the restart bound runs out
    public void TheErrorScreenCoversTheLoadingPictureAndTheRunExitsWithOne(string platform, int frames)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display (./test.sh starts Xvfb)");
        using var game = new GamePackageCopy(FailingGame);
        string shot = Path.Combine(game.Root, "shot.png");
        using var player = new PlayerProcess("--package", game.Package, "--platform", platform, "--data", game.Data,
            "--frames", frames.ToString(), "--size", "640x360", "--screenshot", shot, "--console", "off");

        // The screenshot is read only after the player has exited.
        int exit = player.WaitForExit();

        Assert.True(exit == 1, "exit code " + exit + "; output:\n" + player.Output);
        Assert.Contains(player.Lines, l => l.StartsWith("kestrine-player: the run ended on the error screen: Game.lua failed"));
        Texture2D picture = Texture2D.Decode(File.ReadAllBytes(shot))!;
        int background = 0, bright = 0, total = 0;
        // Every fourth pixel each way: a 640x360 picture gives 160 x 90 = 14400 samples, of which
        // more than 10080 must be background.
        for (int y = 0; y < picture.height; y += 4)
            for (int x = 0; x < picture.width; x += 4)
            {
                Color32 c = picture.GetPixel(x, y);
                total++;
                // One step of tolerance per channel absorbs rounding, as 0.08 x 255 is 20.4 and
                // 0.05 x 255 is 12.75.
                if (Math.Abs(c.r - ErrorBackground.r) <= 1 && Math.Abs(c.g - ErrorBackground.g) <= 1 && Math.Abs(c.b - ErrorBackground.b) <= 1)
                    background++;
                else if (c.r > 150)
                    bright++;
            }
        Assert.True(background > total * 0.7, background + " of " + total + " pixels show the error screen's background");
        Assert.True(bright > 20, "only " + bright + " pixels of text");
    }
}
