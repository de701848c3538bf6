using Engine;
using Kestrine.Tests.Boot;

namespace Kestrine.Tests.Effects;

/// <summary>
/// The real player in a window (under Xvfb) in the demo's town, reached from the first screen (its button or the M
/// key) and driven by an input script from Replays/: the log must show what the scripts saw and the screenshot of
/// the last frame what a player would. Screen positions (origin bottom left, 1280x720) come from the town scene with
/// the hero at its start, its panels dressed in the UI kit's pictures: the slab spans about x 290..565, y 308..382; the terrain's far edge is a straight line
/// at about y 673 against the sky; the merchant stands at about (866, 488); the dialog is 400x270 in the middle,
/// the shop 420x400 in the bottom right corner 100 above the edge, the bag 420x300 in the bottom left above the chat.
/// </summary>
public class MapReplayRunTests
{
    private const int W = 1280, H = 720;

    public static TheoryData<string, int, string[]> Runs => new()
    {
        // The storm flashes at about 3.6, 3.8, 3.9 and 8.1 s of game time: at least one falls in the run.
        { "open-map", 300, ["[MapView] loading MapScene", "[MapView] map scene shown", "[Town] the town is shown", "[Npcs] 2 people in town", "[MapView] lightning flash 1"] },
        { "click-map-button", 300, ["[MapView] loading MapScene", "[MapView] map scene shown"] },
        { "draw-on-slab", 300, ["[MapView] map scene shown"] },
        { "open-dialog", 300, ["[Npcs] talking to Merchant", "[NpcDialog] dialog over a blurred screenshot 640x360"] },
        { "hold-lightning", 300, ["[MapView] lightning held", "[MapView] lightning flash"] },
        { "hero-wave", 300, ["[HeroWalker] the hero walks by clicks and keys", "-> Wave at", "[HeroWalker] Wave -> Idle at"] },
        { "water-wave", 300, ["[MapEffects] quality high: soft glow", "[MapEffects] water wave"] },
        { "low-quality", 300, ["[MapEffects] quality low: mobile bloom"] },
        { "tour-walk", 330, ["[MapWalk] walk to", "[HeroWalker] Idle -> Move at", "[HeroWalker] Move -> Idle at"] },
        { "tour-talk", 330, ["[Npcs] talking to Merchant", "[NpcDialog] chose town.news"] },
        { "town-chat", 300, ["[TownChat] not connected, shown here: hi wasd"] },
        { "tour-buy", 360, ["[NpcDialog] chose town.goods", "[Shop] open with 5 goods", "[Shop] bought potion, 190 coins left",
            "[Shop] bought shield, 110 coins left", "[Shop] cannot buy sword: coins", "[BagView] open, 2 kinds of items"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AReplayedRunInTheTownShowsInTheLogAndOnScreen(string script, int frames, string[] expected)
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
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(150000));

            List<string> lines = player.Lines;
            foreach (string line in expected)
                Assert.True(lines.Any(l => l.Contains(line)), $"no line with \"{line}\"; output:\n" + Tail(lines));
            // No script error (each comes with its traceback) and no engine exception along the way.
            Assert.DoesNotContain(lines, l => l.Contains("traceback") || l.Contains("[Exception]"));
            Assert.DoesNotContain(lines, l => l.Contains("Mesa: User error"));
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            Assert.Equal((W, H), (shot.width, shot.height));
            CheckPicture(script, shot, lines);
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
    /// The largest change of grey between neighbours down the columns x 560..720 where they cross the terrain's far
    /// edge against the sky (y 620..712), clear of the HUD, the mini-map and the dialog.
    /// </summary>
    private static float SharpestStepAcrossTheHorizon(Texture2D shot)
    {
        float sharpest = 0f;
        for (int x = 560; x <= 720; x += 20)
            for (int y = 620; y < 712; y++)
                sharpest = MathF.Max(sharpest, MathF.Abs(Grey(Pixel(shot, x, y + 1)) - Grey(Pixel(shot, x, y))));
        return sharpest;
    }

    private static int SharpColumnsAcrossTheHorizon(Texture2D shot, float step)
    {
        int sharp = 0;
        for (int x = 560; x <= 720; x += 20)
            for (int y = 620; y < 712; y++)
                if (MathF.Abs(Grey(Pixel(shot, x, y + 1)) - Grey(Pixel(shot, x, y))) > step)
                {
                    sharp++;
                    break;
                }
        return sharp;
    }

    // Columns that cross the terrain's far edge against the sky, clear of the houses, their chimneys and the gate.
    private static readonly int[] HorizonColumns = [550, 580, 610, 640, 670, 700, 730, 760, 790, 850, 880, 910, 960, 990, 1020];

    /// <summary>
    /// The height of the terrain's far edge against the sky (about y 673 from the bottom) in each of
    /// <see cref="HorizonColumns"/>, the highest row at least 0.4 grey: the same in every column of the still town.
    /// </summary>
    private static int[] HorizonRows(Texture2D shot) => HorizonColumns.Select(x =>
    {
        for (int y = 712; y > 560; y--)
            if (Grey(Pixel(shot, x, y)) >= 0.4f)
                return y;
        return 0;
    }).ToArray();

    /// <summary>How many pixels of the box (x0..x1, y0..y1 from the bottom) are of the kind.</summary>
    private static int CountPixels(Texture2D shot, int x0, int x1, int y0, int y1, Func<Color, bool> kind)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (kind(Pixel(shot, x, y)))
                    n++;
        return n;
    }

    /// <summary>The hero's red shirt: red well above green and blue.</summary>
    private static int RedPixels(Texture2D shot, int x0, int x1, int y0, int y1) =>
        CountPixels(shot, x0, x1, y0, y1, c => c.r > 0.45f && c.r > 1.8f * c.g && c.r > 1.8f * c.b);

    /// <summary>The glow plane's warm light: near white, a little yellow.</summary>
    private static int GlowPixels(Texture2D shot, int x0, int x1, int y0, int y1) =>
        CountPixels(shot, x0, x1, y0, y1, c => c.r > 0.93f && c.g > 0.85f && c.b > 0.5f && c.b < 0.92f);

    /// <summary>The gold of the UI kit's frames.</summary>
    private static int GoldPixels(Texture2D shot, int x0, int x1, int y0, int y1) =>
        CountPixels(shot, x0, x1, y0, y1, c => c.r > 0.55f && c.g > 0.4f && c.b < 0.35f && c.r > c.b + 0.3f);

    /// <summary>The mean colour of the box.</summary>
    private static Color MeanColour(Texture2D shot, int x0, int x1, int y0, int y1)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++, n++)
            {
                Color c = Pixel(shot, x, y);
                r += c.r; g += c.g; b += c.b;
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    /// <summary>How far the box's mean colour lies from the colour given, the mean of the channels' distances.</summary>
    private static float Unlike(Texture2D shot, int x0, int x1, int y0, int y1, Color like)
    {
        Color c = MeanColour(shot, x0, x1, y0, y1);
        return (MathF.Abs(c.r - like.r) + MathF.Abs(c.g - like.g) + MathF.Abs(c.b - like.b)) / 3f;
    }

    /// <summary>Where the hero stood when it last stopped, from the log line "[HeroWalker] Move -> Idle at T s, x X z Z".</summary>
    private static (float x, float z) LastStop(List<string> lines)
    {
        string line = lines.Last(l => l.Contains("[HeroWalker] Move -> Idle at"));
        string[] words = line.Split(' ');
        float Read(string name) => float.Parse(words[Array.IndexOf(words, name) + 1], System.Globalization.CultureInfo.InvariantCulture);
        return (Read("x"), Read("z"));
    }

    private static void CheckPicture(string script, Texture2D shot, List<string> lines)
    {
        switch (script)
        {
            case "open-map":
                // The soft glow's vignette darkens the corners against the road in the middle of the town.
                float corner = Mean(shot, W - 7, 6), middle = Mean(shot, W / 2, H / 2 - 120);
                Assert.True(corner < middle - 0.1f, $"corner {corner}, middle {middle}");
                Assert.True(SharpestStepAcrossTheHorizon(shot) > 0.07f, $"the far edge is soft in the live town: {SharpestStepAcrossTheHorizon(shot)}");
                int[] still = HorizonRows(shot);
                // A raindrop crossing a column moves that column's edge: nearly every column must sit on one row.
                int median = still.Order().ElementAt(still.Length / 2);
                Assert.True(still.Count(y => Math.Abs(y - median) <= 2) >= still.Length - 2, "the still town's horizon: " + string.Join(" ", still));
                // The hero stands in the middle, the glow plane lies lit on the road ahead of it.
                Assert.True(RedPixels(shot, 600, 690, 300, 420) > 200, $"the hero's shirt in the middle: {RedPixels(shot, 600, 690, 300, 420)} pixels");
                Assert.True(GlowPixels(shot, 560, 720, 380, 450) > 1500, $"the glow ahead of the hero: {GlowPixels(shot, 560, 720, 380, 450)} pixels");
                break;
            case "water-wave":
                // A few frames after V the ripple crosses the far edge, which waves up and down along the row.
                int[] waved = HorizonRows(shot);
                Assert.True(waved.Max() - waved.Min() >= 6, "the horizon under the wave: " + string.Join(" ", waved));
                break;
            case "low-quality":
                // The mobile bloom has no vignette: the corner is as bright as the grass beside it, where the soft
                // glow darkens it by about 0.1 (0.15 against 0.25 on the still town).
                float lowCorner = Mean(shot, W - 7, 6), grass = Mean(shot, W - 120, 60);
                Assert.True(lowCorner > grass - 0.05f, $"corner {lowCorner}, grass {grass}");
                break;
            case "draw-on-slab":
                // The zigzag drawn over the screen lies on the slab's face: amber where its strokes came down, plain
                // stone between them.
                Color ink = Pixel(shot, 355, 325), ink2 = Pixel(shot, 530, 340), stone = Pixel(shot, 450, 350);
                Assert.True(ink.r - ink.b > 0.35f && ink2.r - ink2.b > 0.35f, $"strokes {ink} {ink2}");
                Assert.True(MathF.Abs(stone.r - stone.b) < 0.15f, $"stone between the strokes {stone}");
                break;
            case "hold-lightning":
                // The held flash lights the ground left of the road and in front, which lies at about 0.4 grey between flashes.
                float left = Mean(shot, 150, 300), right = Mean(shot, 900, 150);
                Assert.True(left > 0.6f && right > 0.6f, $"the ground under the held flash: {left}, {right}");
                break;
            case "open-dialog":
                // The dialog's wooden panel in its gold frame sits in the middle, over the screenshot, which is
                // blurred: the far edge that is sharp on the live town is a soft ramp behind the dialog.
                Color panel = Pixel(shot, W / 2 + 150, H / 2 + 55);
                Assert.True(panel.r > panel.g && panel.g > panel.b && Grey(panel) < 0.3f, $"dialog panel {panel}");
                Assert.True(GoldPixels(shot, 438, 448, 300, 420) > 100, $"the dialog's frame: {GoldPixels(shot, 438, 448, 300, 420)} gold pixels");
                Assert.True(SharpestStepAcrossTheHorizon(shot) < 0.02f, $"the far edge behind the dialog: {SharpestStepAcrossTheHorizon(shot)}");
                // The spread has covered the backdrop by the end: it is darkened towards the spread's dark blue
                // (about 0.47 beside the dialog and 0.34 above it without the spread, 0.32 and 0.23 with it).
                float beside = Mean(shot, 330, 360), above = Mean(shot, 640, 600);
                Assert.True(beside < 0.39f && above < 0.28f, $"the backdrop beside the dialog {beside}, above it {above}");
                break;
            case "tour-walk":
                // The hero walked north several metres, and the camera came along: the hero is drawn in the middle
                // again, and the glow that lay ahead of it at the start (about 3,600 pixels of the box, see open-map)
                // is no longer there (about 100: a torch and the lit ground).
                (float x, float z) = LastStop(lines);
                Assert.True(z > 4f, $"the hero stopped at x {x}, z {z}; it started at z 1");
                Assert.True(RedPixels(shot, 600, 690, 300, 420) > 200, $"the hero's shirt in the middle: {RedPixels(shot, 600, 690, 300, 420)} pixels");
                Assert.True(GlowPixels(shot, 560, 720, 380, 450) < 400, $"the glow where it lay at the start: {GlowPixels(shot, 560, 720, 380, 450)} pixels");
                break;
            case "tour-talk":
                // The news line leaves two choices at the bottom of the dialog: the top slot shows the bare panel, the
                // two below it are buttons whose gold frames cross the strip along their left ends.
                int top = GoldPixels(shot, 452, 464, 339, 363), goods = GoldPixels(shot, 452, 464, 293, 317), bye = GoldPixels(shot, 452, 464, 247, 271);
                Assert.True(top == 0 && goods > 10 && bye > 10, $"gold of the choices' frames, top to bottom: {top} {goods} {bye}");
                // A raindrop falls in front of the backdrop now and then: at most two columns may show a sharp step.
                Assert.True(SharpColumnsAcrossTheHorizon(shot, 0.02f) <= 2, $"the town behind the dialog is not blurred: {SharpestStepAcrossTheHorizon(shot)}");
                break;
            case "town-chat":
                // W held while typing did not walk; the line sent is the chat window's newest, its name in gold.
                Assert.DoesNotContain(lines, l => l.Contains("[HeroWalker] Idle -> Move"));
                Assert.True(CountPixels(shot, 28, 200, 60, 84, c => c.r > 0.8f && c.g > 0.7f && c.b < 0.6f) > 20, "no gold name on the chat's newest line");
                break;
            case "tour-buy":
                // The shop is open on the right with "Not enough coins" in red in its bottom line; the bag is open on
                // the left with the potion's and the shield's icons in its first two slots and nothing in the third.
                Assert.True(RedPixels(shot, 1050, 1250, 112, 136) > 30, $"the shop's red result line: {RedPixels(shot, 1050, 1250, 112, 136)} pixels");
                // Each slot is 92 px square from x 28 in steps of 98, its icon a 28 px square 24 px in from its left
                // and 16 px below its top (y 436..464): against the empty fourth place, the first two show an icon,
                // the third shows the bag's panel like the fourth (about 0.1, 0.3 and 0.003 apart here).
                Color empty = MeanColour(shot, 354, 382, 436, 464);
                Assert.True(Unlike(shot, 60, 88, 436, 464, empty) > 0.06f, $"the first slot's icon against the empty panel {Unlike(shot, 60, 88, 436, 464, empty)}");
                Assert.True(Unlike(shot, 158, 186, 436, 464, empty) > 0.06f, $"the second slot's icon against the empty panel {Unlike(shot, 158, 186, 436, 464, empty)}");
                Assert.True(Unlike(shot, 256, 284, 436, 464, empty) < 0.02f, $"the third slot is not empty: {Unlike(shot, 256, 284, 436, 464, empty)}");
                break;
        }
    }
}
