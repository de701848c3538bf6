using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Kestrine.Tests.Boot;

namespace Kestrine.Tests.Fight;

/// <summary>
/// The real player in a window (under Xvfb) through the fight of the replay tour-fight: the town from the first
/// screen, a wolf that comes at the hero, the fire skill by its button and its key, the wolf's fall and its loot.
/// The replay counts frames, so a run cut two frames after the first cast shows the burst and the number over the
/// wolf however slow the machine is; the log says where on the screen (origin bottom left, 1280x720) each hit was.
/// </summary>
public class FightReplayRunTests
{
    private const int W = 1280, H = 720;
    private const int FirstCastFrame = 300; // the replay's first press of the key 1

    private static readonly Regex Hit = new(@"\[Fight\] fire hits .* \(hp (\d+)/\d+\) at screen (-?\d+), (-?\d+)");

    [Fact]
    public void FramesAfterTheFirstCastTheBurstAndTheNumberShowOverTheWolf()
    {
        (List<string> lines, Texture2D shot) = Run(FirstCastFrame + 2);

        Assert.Contains(lines, l => l.Contains("[Fight] 山狼 Mountain wolf 1 appears"));
        (int x, int y) = Hits(lines).Single().At;
        Assert.True(x is > 60 and < W - 60 && y is > 40 and < H - 120, $"the wolf is off the screen at {x}, {y}");
        // The wolf's own reddish fur next to the hit, and over it the burst's fire and the yellow number.
        // The burst whitens the wolf's middle: its fur shows around it.
        Assert.True(Count(shot, x - 70, y - 50, x + 70, y + 30, Fur) >= 40, $"no wolf at {x}, {y}");
        int fire = Count(shot, x - 60, y - 40, x + 60, y + 110, Fire);
        Assert.True(fire >= 60, $"{fire} fiery pixels over the wolf at {x}, {y}");
        CheckSkillPanel(shot, coolingDown: true);
    }

    [Fact]
    public void TheWolfFallsSinksAndLeavesItsLootInTheBag()
    {
        (List<string> lines, Texture2D shot) = Run(590);

        foreach (string line in new[] { "[Fight] skill refused: cooldown", "[Fight] 山狼 Mountain wolf died", "[Bag] +1 fang (1)", "[Fight] loot: fang x1, " })
            Assert.True(lines.Any(l => l.Contains(line)), $"no line with \"{line}\"; output:\n" + string.Join("\n", lines.Where(l => l.Contains("[Fight]"))));
        // The hit points fall with each hit to 0; the next wolf, if a slow run has got that far, comes from the other side.
        var hits = Hits(lines);
        int killing = hits.FindIndex(h => h.Hp == 0);
        Assert.True(killing > 0, "the hits: " + string.Join(", ", hits));
        for (int i = 1; i <= killing; i++)
            Assert.True(hits[i].Hp < hits[i - 1].Hp, "the hits: " + string.Join(", ", hits));
        // Where the killing hit felled it, the ground shows again: the wolf has sunk out of sight.
        (int x, int y) = hits[killing].At;
        int fur = Count(shot, x - 40, y - 30, x + 40, y + 10, Fur);
        Assert.True(fur < 8, $"{fur} pixels of fur where the wolf fell at {x}, {y}");
        CheckSkillPanel(shot, coolingDown: false);
    }

    private static List<(int Hp, (int X, int Y) At)> Hits(List<string> lines) => lines
        .Select(l => Hit.Match(l)).Where(m => m.Success)
        .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))))
        .ToList();

    /// <summary>The skill panel in the bottom right corner: its golden frame around the button with the fire icon,
    /// under the dark shade with the white seconds while the skill cools down.</summary>
    private static void CheckSkillPanel(Texture2D shot, bool coolingDown)
    {
        // The panel: 80 x 80 in the corner, 16 from the right and 14 from the bottom; the icon's middle.
        const int cx = W - 16 - 40, cy = 14 + 40;
        Color frame = shot.GetPixel(W - 16 - 2, cy);
        Assert.True(frame.r > 0.3f && frame.r > frame.b + 0.2f, $"the panel's frame {frame}");
        if (coolingDown)
        {
            Color top = shot.GetPixel(cx, cy + 24);
            Assert.True(top.r > top.b && Grey(top) < 0.35f, $"the flame's top under the shade {top}");
        }
        else
        {
            Color flame = shot.GetPixel(cx, cy - 6);
            Assert.True(flame.r > flame.b + 0.3f && Grey(flame) > 0.3f, $"the flame of the icon {flame}");
        }
        // The seconds are white glyphs over the button's middle; without a cooldown there are none.
        int white = Count(shot, cx - 30, cy - 14, cx + 30, cy + 14, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.True(coolingDown ? white > 15 : white == 0, $"{white} white pixels of seconds on the button");
    }

    private static (List<string>, Texture2D) Run(int frames)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test runs the player in a window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-fight-" + Guid.NewGuid().ToString("N"));
        string screenshot = data + ".png";
        string input = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "effects", "Replays", "tour-fight.txt");
        try
        {
            using var player = new PlayerProcess("--package", PlayerProcess.DemoPackage, "--data", data, "--console", "off",
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", input, "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(150000));
            List<string> lines = player.Lines;
            Assert.DoesNotContain(lines, l => l.Contains("traceback") || l.Contains("[Exception]"));
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            Assert.Equal((W, H), (shot.width, shot.height));
            return (lines, shot);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
            File.Delete(screenshot);
        }
    }

    private static float Grey(Color c) => (c.r + c.g + c.b) / 3f;

    // The wolf's lit fur, a reddish brown: green and blue well under red, where the meadow is green, the sky blue
    // and the town's paths a tan that keeps its green even under a lightning flash.
    private static bool Fur(Color c) => c.r > 0.2f && c.g < 0.72f * c.r && c.b < 0.62f * c.r;

    // The burst's flames and sparks and the number's yellow: bright and warm.
    private static bool Fire(Color c) => c.r > 0.85f && c.g > 0.45f && c.b < 0.55f && c.r > c.b + 0.35f;

    /// <summary>Pixels in the box (inclusive, clipped to the picture) that pass the test.</summary>
    private static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(H - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(W - 1, x1); x++)
                if (test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }
}
