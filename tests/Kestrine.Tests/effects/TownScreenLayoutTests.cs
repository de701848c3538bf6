/*
 * Instantiates the ui/MapScreen template on a headless device of the given size, switches on the
 * direct children of its canvas whose names end in Panel, and steps one frame. The panels' world
 * boxes are then checked against the window and against each other.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kestrine.Tests.Effects;

/// <summary>
/// The town's screen with every panel open at once (the HUD, the mini-map, the chat, the bag, the shop and the dialog):
/// anchored to their corners and edges of the 1280 x 720 layout, no two overlap and none leaves the window.
/// </summary>
public sealed class TownScreenLayoutTests : IDisposable
{
    /// <summary>
    /// The world is static, so it is reset before and after each case. The UI types and the game
    /// package have to be in place before the test loads the template.
    /// </summary>
    public TownScreenLayoutTests()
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
    public void EveryPanelOpenAtOnceStaysApartAndOnScreen(int width, int height)
    {
        using var device = new HeadlessDevice(width, height);
        Screen.SetSize(width, height);
        var loop = new EngineLoop { host = new HeadlessFrameHost(device) };
        SceneObject screen = SceneObject.Instantiate(Engine.Resources.Load("ui/MapScreen") ?? throw new Xunit.Sdk.XunitException("no template ui/MapScreen"));
        Transform canvas = screen.transform.Find("canvas")!;
        var panels = new List<(string Name, SceneObject Panel)>();
        for (int i = 0; i < canvas.childCount; i++)
        {
            SceneObject child = canvas.GetChild(i).sceneObject;
            if (child.name.EndsWith("Panel", StringComparison.Ordinal))
            {
                child.SetActiveFlag(true);
                panels.Add((child.name, child));
            }
        }
        // The boxes are read only after this frame, once the newly shown panels have been laid out
        // for the window size.
        loop.Step(0.02f);

        // Fixes the names and their order under the canvas. It also keeps the loops below from
        // passing on an empty list.
        Assert.Equal(["HudPanel", "MiniMapPanel", "ChatPanel", "BagPanel", "ShopPanel", "DialogPanel"], panels.Select(p => p.Name));
        var boxes = panels.Select(p => (p.Name, Box: Box(p.Panel))).ToArray();
        foreach (var (name, box) in boxes)
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= width && box.yMax <= height, $"{name} {box} leaves the {width}x{height} window");
        // Starting at i + 1 visits each pair once and never compares a panel with itself: 15 pairs
        // for six panels.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Box.Overlaps(boxes[j].Box), $"{boxes[i].Name} {boxes[i].Box} overlaps {boxes[j].Name} {boxes[j].Box} at {width}x{height}");
    }

    private static Rect Box(SceneObject o)
    {
        // Corners 0 and 2 are opposite, the smallest and the largest X and Y, so two of the four
        // describe an upright box.
        var corners = new Vector3[4];
        ((LayoutRect)o.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
