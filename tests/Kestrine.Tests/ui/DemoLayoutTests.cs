using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrine.Tests.Effects;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The demo's first screen at three window sizes: its canvases scale the 1280 x 720 layout to fit, so no two
/// panels overlap and the title's words stay clear of the map button.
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
