using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrine.Tests.Effects;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The demo's screens at three window sizes: their canvases scale the 1280 x 720 layout to fit, so no two
/// panels overlap, none leaves the screen, and the title's words stay clear of the map button.
/// </summary>
public sealed class DemoLayoutTests : IDisposable
{
    public DemoLayoutTests()
    {
        EngineLoop.ResetWorld();
        ComponentRegistry.RegisterAssembly(typeof(Corvel.ui.UIButton).Assembly);
        EffectFixture.UseGamePackage();
    }

    public void Dispose() => EngineLoop.ResetWorld();

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void NoTwoPanelsOverlapAndTheTitleClearsTheMapButton(int width, int height)
    {
        using var device = new HeadlessDevice(width, height);
        Screen.SetSize(width, height);
        var loop = new EngineLoop { host = new HeadlessFrameHost(device) };
        SceneObject demo = Copy("DemoScreen"), login = Copy("LoginScreen"), widgets = Copy("WidgetPanel"), map = Copy("MapButton");
        Text title = Find(demo, "canvas/title").FindComponent<Text>()!;
        title.text = "Kestrine 演示 · Lua 已启动";
        loop.Step(0.02f);

        Rect titleWords = WordsOf(title);
        var panels = new (string Name, Rect Box)[]
        {
            ("title", titleWords),
            ("map button", Box(Find(map, "canvas/button"))),
            ("update panel", Box(Find(demo, "canvas/updatePanel"))),
            ("status", Box(Find(demo, "canvas/status"))),
            ("widget strip", Box(Find(widgets, "canvas/panel"))),
            ("login panel", Box(Find(login, "canvas/panel"))),
        };
        foreach (var (name, box) in panels)
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= width && box.yMax <= height, $"{name} {box} leaves the {width}x{height} screen");
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(Overlap(panels[i].Box, panels[j].Box), $"{panels[i].Name} {panels[i].Box} overlaps {panels[j].Name} {panels[j].Box} at {width}x{height}");
        // The layout grows with the screen: at 1920 x 1080 the login panel is half as large again as at 1280 x 720.
        Assert.Equal(520f * MathF.Min(width / 1280f, height / 720f), panels[^1].Box.width, 1);
    }

    // The canvases of the settings and of the developer overlay, over every screen.
    private static readonly string[] OverEveryScreen = ["SettingsPanel", "DevOverlay"];

    // Screens made of several templates, and whether the settings panel is open over them. The developer
    // overlay is shown on every screen, as the most that can be up at once.
    private static readonly (string Name, string[] Templates, bool SettingsOpen)[] Composed =
    [
        ("test page", ["DemoScreen", "LoginScreen", "WidgetPanel", "MapButton", .. OverEveryScreen], false),
        ("test page with the settings open", ["DemoScreen", "LoginScreen", "WidgetPanel", "MapButton", .. OverEveryScreen], true),
        ("town", ["MapScreen", "SkillScreen", .. OverEveryScreen], false),
        ("town with the settings open", ["MapScreen", "SkillScreen", .. OverEveryScreen], true),
    ];

    /// <summary>The composed screens, and every other template with top-level panels of its own as a screen by itself.</summary>
    public static TheoryData<string, string[], bool> Screens
    {
        get
        {
            var data = new TheoryData<string, string[], bool>();
            foreach (var (name, templates, open) in Composed)
                data.Add(name, templates, open);
            var used = Composed.SelectMany(c => c.Templates).ToHashSet();
            foreach (string template in TemplatesWithPanels().Where(t => !used.Contains(t)))
                data.Add(template, [template, .. OverEveryScreen], false);
            return data;
        }
    }

    /// <summary>The templates of the game's ui/ folder with a canvas that has a direct child named "…Panel".</summary>
    private static IEnumerable<string> TemplatesWithPanels()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        foreach (string file in Directory.GetFiles(Path.Combine(PlayerProcess.DemoPackage, "Resources", "ui"), "*.json").Order(StringComparer.Ordinal))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), options);
            if (HasPanels(doc.RootElement))
                yield return Path.GetFileNameWithoutExtension(file);
        }
    }

    private static bool HasPanels(JsonElement node)
    {
        bool canvas = node.TryGetProperty("components", out JsonElement components) &&
                      components.EnumerateArray().Any(c => c.TryGetProperty("type", out JsonElement t) && t.GetString() == "Canvas");
        if (!node.TryGetProperty("children", out JsonElement children))
            return false;
        foreach (JsonElement child in children.EnumerateArray())
        {
            if (canvas && child.TryGetProperty("name", out JsonElement n) && n.GetString()!.EndsWith("Panel", StringComparison.Ordinal))
                return true;
            if (HasPanels(child))
                return true;
        }
        return false;
    }

    public static TheoryData<string, string[], bool, int, int> ScreensAtSizes()
    {
        var data = new TheoryData<string, string[], bool, int, int>();
        foreach (object[] screen in Screens)
            foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
                data.Add((string)screen[0], (string[])screen[1], (bool)screen[2], w, h);
        return data;
    }

    /// <summary>
    /// The top-level panels of a screen are the visible direct children of its canvases whose names end in
    /// "Panel". An open shade (a canvas child named "shade") covers the canvases drawn below its own, so their
    /// panels are not part of what the player sees then.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void TheTopLevelPanelsOfEveryScreenStayApartAndOnScreen(string screen, string[] templates, bool settingsOpen, int width, int height)
    {
        using var device = new HeadlessDevice(width, height);
        Screen.SetSize(width, height);
        var loop = new EngineLoop { host = new HeadlessFrameHost(device) };
        SceneObject[] copies = templates.Select(Copy).ToArray();
        SceneObject settings = copies[Array.IndexOf(templates, "SettingsPanel")];
        Find(settings, "canvas/SettingsPanel").SetActiveFlag(settingsOpen);
        Find(settings, "canvas/shade").SetActiveFlag(settingsOpen);
        loop.Step(0.02f);

        var canvases = copies.SelectMany((copy, i) => copy.FindComponentsBelow<Canvas>().Select(c => (Template: templates[i], Canvas: c)))
            .Where(c => c.Canvas.isRootCanvas && c.Canvas.isActiveAndEnabled).ToList();
        int shadeOrder = canvases.Where(c => c.Canvas.transform.Find("shade") is { sceneObject.activeInTree: true })
            .Select(c => c.Canvas.sortingOrder).DefaultIfEmpty(int.MinValue).Max();
        float scale = MathF.Min(width / 1280f, height / 720f);
        var panels = new List<(string Name, Rect Box)>();
        foreach ((string template, Canvas canvas) in canvases.Where(c => c.Canvas.sortingOrder >= shadeOrder))
        {
            for (int i = 0; i < canvas.transform.childCount; i++)
            {
                SceneObject child = canvas.transform.GetChild(i).sceneObject;
                if (!child.activeInTree || !child.name.EndsWith("Panel", StringComparison.Ordinal))
                    continue;
                panels.Add((template + "/" + child.name, Box(child)));
                // The 1280 x 720 layout scales to the screen, neither staying at its size nor stretching.
                Assert.True(MathF.Abs(canvas.scaleFactor - scale) < 1e-3f, $"{screen}: the canvas of {template}/{child.name} scales by {canvas.scaleFactor}, not {scale}, at {width}x{height}");
            }
        }
        Assert.NotEmpty(panels);
        foreach (var (name, box) in panels)
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= width && box.yMax <= height, $"{screen}: {name} {box} leaves the {width}x{height} screen");
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
                Assert.False(Overlap(panels[i].Box, panels[j].Box), $"{screen}: {panels[i].Name} {panels[i].Box} overlaps {panels[j].Name} {panels[j].Box} at {width}x{height}");
        if (settingsOpen)
        {
            // Open, the settings cover everything under the shade, and the panel grows with the screen.
            Assert.DoesNotContain(panels, p => p.Name.StartsWith("DemoScreen/", StringComparison.Ordinal));
            Assert.Equal(480f * scale, panels.Single(p => p.Name == "SettingsPanel/SettingsPanel").Box.width, 1);
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static SceneObject Copy(string template) =>
        SceneObject.Instantiate(Engine.Resources.Load("ui/" + template) ?? throw new Xunit.Sdk.XunitException("no template ui/" + template));

    private static SceneObject Find(SceneObject root, string path) =>
        root.transform.Find(path)?.sceneObject ?? throw new Xunit.Sdk.XunitException("no " + path + " under " + root.name);

    /// <summary>A rectangle's box on the screen, in pixels.</summary>
    private static Rect Box(SceneObject o)
    {
        var corners = new Vector3[4];
        ((LayoutRect)o.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>The screen box of the title's drawn glyphs, not of its (screen-wide) rectangle.</summary>
    private static Rect WordsOf(Text text)
    {
        UIMeshBuilder vh = text.GetVertices();
        Matrix4x4 toScreen = text.layoutRect.localToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            Vector3 p = Vector3.Transform(vh.GetVertex(i).position, toScreen);
            (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
