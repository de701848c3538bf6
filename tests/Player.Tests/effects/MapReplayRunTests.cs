using Engine;
using Kestrine.Tests.Boot;

namespace Kestrine.Tests.Effects;

/// <summary>
/// The real player in a window (under Xvfb) on the demo's 3D map, reached from the first screen (its button or the M
/// key) and driven by an input script from Replays/: the log must show what the scripts saw and the screenshot of
/// the last frame what a player would. Screen positions (origin bottom left, 1280x720) come from the map scene:
/// the slab spans about x 300..630, y 230..320; the dialog is 520x250 in the middle.
/// </summary>
public class MapReplayRunTests
{
    private const int W = 1280, H = 720;

    public static TheoryData<string, string[]> Runs => new()
    {
        // The storm flashes at about 3.6, 3.8, 3.9 and 8.1 s of game time: at least one falls in the run.
        { "open-map", ["[MapView] loading MapScene", "[MapView] map scene shown", "[MapView] lightning flash 1"] },
        { "click-map-button", ["[MapView] loading MapScene", "[MapView] map scene shown"] },
        { "draw-on-slab", ["[MapView] map scene shown"] },
        { "open-dialog", ["[MapView] map scene shown", "[MapView] dialog over a blurred screenshot 640x360"] },
        { "hold-lightning", ["[MapView] lightning held", "[MapView] lightning flash"] },
        { "hero-wave", ["[HeroWalker] the hero walks between 4 points", "[HeroWalker] panel opened for the hero", "-> Wave at", "[HeroWalker] Wave -> Idle at"] },
        { "water-wave", ["[MapEffects] quality high: soft glow", "[MapEffects] water wave"] },
        { "low-quality", ["[MapEffects] quality low: mobile bloom"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AReplayedRunOnTheMapShowsInTheLogAndOnScreen(string script, string[] expected)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test runs the player in a window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-map-" + script + "-" + Guid.NewGuid().ToString("N"));
        string screenshot = data + ".png";
        File.Delete(screenshot);
        string input = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "effects", "Replays", script + ".txt");
        try
        {
            // Mesa's debug switch reports every GL call the driver refuses ("Mesa: User error: ...").
            using var player = new PlayerProcess(new Dictionary<string, string> { ["MESA_DEBUG"] = "1" }, "--package", PlayerProcess.DemoPackage, "--data", data, "--console", "off",
                "--frames", "300", "--input", input, "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(150000));

            List<string> lines = player.Lines;
            foreach (string line in expected)
                Assert.True(lines.Any(l => l.Contains(line)), $"no line with \"{line}\"; output:\n" + Tail(lines));
            // No script error (each comes with its traceback) and no engine exception along the way.
            Assert.DoesNotContain(lines, l => l.Contains("traceback") || l.Contains("[Exception]"));
            Assert.DoesNotContain(lines, l => l.Contains("Mesa: User error"));
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            Assert.Equal((W, H), (shot.width, shot.height));
            CheckPicture(script, shot);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
            File.Delete(screenshot);
        }
    }

    private static string Tail(List<string> lines) =>
        string.Join("\n", lines.Where(l => !l.EndsWith("111111111") && !float.TryParse(l.Split(' ')[^1], out _)).TakeLast(60));

    private static float Grey(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The mean grey of a square of 9x9 pixels, y from the bottom as in the input scripts.</summary>
    private static float Mean(Texture2D shot, int x, int y)
    {
        float sum = 0f;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
                sum += Grey(Pixel(shot, x + dx, y + dy));
        return sum / 81f;
    }

    private static Color Pixel(Texture2D shot, int x, int y) => shot.GetPixel(x, y);

    /// <summary>
    /// The largest change of grey between neighbours along a row that crosses the left edge of the west pillar
    /// against the dark sky (about x 410, y 620), clear of the caption and the dialog.
    /// </summary>
    private static float SharpestStepAcrossThePillarEdge(Texture2D shot)
    {
        float sharpest = 0f;
        for (int x = 330; x < 470; x++)
            sharpest = MathF.Max(sharpest, MathF.Abs(Grey(Pixel(shot, x + 1, 620)) - Grey(Pixel(shot, x, 620))));
        return sharpest;
    }

    // Columns that cross the meadow's far edge against the sky, clear of the three pillars.
    private static readonly int[] HorizonColumns = [250, 290, 330, 370, 500, 540, 580, 670, 710, 750, 880, 920, 960, 1000, 1030];

    /// <summary>
    /// The height of the meadow's far edge against the sky (about y 520 from the bottom) in each of
    /// <see cref="HorizonColumns"/>, the highest row at least 0.4 grey: the same in every column of the still map.
    /// </summary>
    private static int[] HorizonRows(Texture2D shot) => HorizonColumns.Select(x =>
    {
        for (int y = 600; y > 420; y--)
            if (Grey(Pixel(shot, x, y)) >= 0.4f)
                return y;
        return 0;
    }).ToArray();

    private static void CheckPicture(string script, Texture2D shot)
    {
        switch (script)
        {
            case "open-map":
                // The soft glow's vignette darkens the corners against the middle of the map.
                float corner = Mean(shot, 6, 6), middle = Mean(shot, W / 2, H / 2);
                Assert.True(corner < middle - 0.1f, $"corner {corner}, middle {middle}");
                Assert.True(SharpestStepAcrossThePillarEdge(shot) > 0.1f, $"the pillar's edge is soft on the live map: {SharpestStepAcrossThePillarEdge(shot)}");
                int[] still = HorizonRows(shot);
                // A raindrop crossing a column moves that column's edge: nearly every column must sit on one row.
                int median = still.Order().ElementAt(still.Length / 2);
                Assert.True(still.Count(y => Math.Abs(y - median) <= 2) >= still.Length - 2, "the still map's horizon: " + string.Join(" ", still));
                break;
            case "water-wave":
                // A few frames after W the ripple crosses the horizon, which waves up and down along the row.
                int[] waved = HorizonRows(shot);
                Assert.True(waved.Max() - waved.Min() >= 6, "the horizon under the wave: " + string.Join(" ", waved));
                break;
            case "low-quality":
                // The mobile bloom has no vignette: the corner is as bright as the meadow beside it, where the soft
                // glow darkens it well below the middle of the map.
                float lowCorner = Mean(shot, 6, 6), lowMiddle = Mean(shot, W / 2, H / 2), meadow = Mean(shot, 120, 60);
                Assert.True(lowCorner > meadow - 0.05f && lowCorner > lowMiddle - 0.1f, $"corner {lowCorner}, meadow {meadow}, middle {lowMiddle}");
                break;
            case "draw-on-slab":
                // Where the zigzag turned (420, 255) the slab wears the decal's amber; between its peaks, plain stone.
                Color ink = Pixel(shot, 420, 255), stone = Pixel(shot, 420, 292);
                Assert.True(ink.r - ink.b > 0.35f, $"stroke {ink}");
                Assert.True(MathF.Abs(stone.r - stone.b) < 0.15f, $"stone beside the stroke {stone}");
                break;
            case "hold-lightning":
                // The held flash lights the meadow in front, which lies at about 0.37 grey between flashes.
                float left = Mean(shot, 150, 300), right = Mean(shot, 900, 150);
                Assert.True(left > 0.6f && right > 0.6f, $"the ground under the held flash: {left}, {right}");
                break;
            case "open-dialog":
                // The dialog's dark panel sits in the middle, over the screenshot, which is blurred: the pillar's
                // edge that is sharp on the live map is a soft ramp behind the dialog.
                Color panel = Pixel(shot, W / 2 - 200, H / 2 + 40);
                Assert.True(panel.b > panel.r && Grey(panel) < 0.25f, $"dialog panel {panel}");
                Assert.True(SharpestStepAcrossThePillarEdge(shot) < 0.04f, $"the pillar's edge behind the dialog: {SharpestStepAcrossThePillarEdge(shot)}");
                // The spread has covered the backdrop by the end: it is darkened by half towards the spread's dark
                // blue (about 0.28 beside the dialog and 0.35 above it without the spread, 0.19 and 0.22 with it).
                float beside = Mean(shot, 330, 360), above = Mean(shot, 640, 600);
                Assert.True(beside < 0.235f && above < 0.28f, $"the backdrop beside the dialog {beside}, above it {above}");
                break;
        }
    }
}
