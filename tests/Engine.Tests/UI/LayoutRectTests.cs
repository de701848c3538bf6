/*
 * Checks where rectangles end up in the world, and which quads are drawn for them, given their
 * anchors, pivot and offsets. A rectangle's size is the anchor span times the parent's size, plus
 * sizeOffset; its pivot sits at the pivot's fraction of the anchor span, moved by anchorOffset.
 * The same rule holds for children of a panel, with the panel in place of the canvas. World y
 * counts up and drawn quads count it down, so the quad checks turn the expected place over.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Anchors, pivot, size delta and anchored position under an 800 x 600 root canvas.</summary>
public class LayoutRectTests : UiFixture
{
    /// <summary>
    /// For the bottom strip the width is 800 * 1 + 0 and the height 600 * 0 + 90; the pivot lands
    /// at (400, 15), so the left edge is 400 - 0.5 * 800 = 0. For top right the pivot is the corner
    /// itself, giving 800 - 10 - 100 = 690 and 600 - 20 - 50 = 530.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeOffset, anchorOffset, world rect (x, y up, w, h)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(350, 275, 100, 50) },
        { "centred, moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(30, -40), new(380, 235, 100, 50) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 800, 600) },
        { "stretched, inset 10", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, new(10, 10, 780, 580) },
        { "bottom left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(10, 20, 100, 50) },
        { "top right", Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new(690, 530, 100, 50) },
        { "top left, pivot top left", new(0, 1), new(0, 1), new(0, 1), new(200, 100), new(5, -5), new(5, 495, 200, 100) },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 90), new(0, 15), new(0, 15, 800, 90) },
        { "anchored to the middle half", new(0.25f, 0.25f), new(0.75f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(200, 150, 400, 300) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectangleAndDrawnQuadFollowTheLayout(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeOffset, Vector2 anchorOffset, Rect expected)
    {
        Image image = Add<Image>(CanvasObject, name, anchorMin, anchorMax, pivot, sizeOffset, anchorOffset);

        // Read before a frame is drawn, so the rectangle has to be right as soon as it is asked
        // for.
        Assert.Equal(expected, WorldRect(image.layoutRect));
        // The top right case, whose upper edge is at 580 in the world, must be drawn 600 - 580 =
        // 20 below the window's top.
        DrawCommand quad = Assert.Single(DrawFrame(), c => c.kind == DrawCommandKind.Quads);
        // The device counts y down from the top of the window.
        Assert.Equal(new Rect(expected.x, ScreenHeight - expected.yMax, expected.width, expected.height), quad.bounds);
    }

    [Fact]
    public void ChildRectanglesLayOutAgainstTheirParent()
    {
        Image panel = Add<Image>(CanvasObject, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 300), Vector2.Zero);
        Image child = Add<Image>(panel.sceneObject, "child", new(0.25f, 0.25f), new(0.75f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, new(10, 0));
        Image corner = Add<Image>(panel.sceneObject, "corner", Vector2.One, Vector2.One, Vector2.One, new(40, 20), Vector2.Zero);

        // The panel spans (200, 150) to (600, 450). The child is half of that, centred on (410,
        // 300), so it starts at (310, 225). The corner box hangs inwards from the top right: 600 -
        // 40 and 450 - 20.
        Assert.Equal(new Rect(310, 225, 200, 150), WorldRect(child.layoutRect));
        Assert.Equal(new Rect(560, 430, 40, 20), WorldRect(corner.layoutRect));
    }

    [Fact]
    public void TheRootCanvasFollowsTheScreenAndItsScaleFactor()
    {
        Image full = Stretch<Image>(CanvasObject, "full");
        Assert.Equal(new Rect(0, 0, 800, 600), WorldRect(full.layoutRect));

        CanvasObject.FindComponent<Canvas>()!.scaleFactor = 2f;
        Add<Image>(CanvasObject, "box", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 10));
        IReadOnlyList<DrawCommand> frame = DrawFrame();
        // Layout units are two pixels: the canvas is 400 x 300 units, the box 200 x 100 pixels from (20, 20).
        Assert.Equal(new Vector2(400, 300), ((LayoutRect)CanvasObject.transform).rect.size);
        // box was added last and is drawn last, so it is the last quad. full was made before the
        // scale changed and must still cover the window.
        Assert.Equal(new Rect(20, 600 - 120, 200, 100), Quads(frame).Last().Bounds);
        Assert.Equal(new Rect(0, 0, 800, 600), Quads(frame).First().Bounds);
    }

    [Theory]
    [InlineData("a plain object that becomes a rectangle")]
    [InlineData("a new rectangle")]
    public void ARectangleMadeAtTheRootAndGivenAParentWithoutKeepingItsWorldPlaceSitsOnTheParentsAnchors(string made)
    {
        // The panel's centre is at (500, 350). It is 80 wide where item is 100, so an item that
        // wrongly took the panel's size would fail.
        Image panel = Add<Image>(CanvasObject, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(80, 80), new(100, 50));
        // The plain object becomes a rectangle when the image is attached, so item.transform is
        // read again below and not kept from before.
        var item = made == "a new rectangle" ? new SceneObject("item", typeof(LayoutRect)) : new SceneObject("item");
        item.AttachComponent<Image>();
        // Passing false keeps the local values and gives up the world place, which is what leaves
        // item at offset zero from the panel's centre.
        item.transform.SetParent(panel.transform, false);

        Assert.Equal(Vector3.Zero, item.transform.localPosition);
        Assert.Equal(Vector2.Zero, ((LayoutRect)item.transform).anchorOffset);
        Assert.Equal(new Rect(800 / 2 + 100 - 50, 600 / 2 + 50 - 50, 100, 100), WorldRect((LayoutRect)item.transform));
    }
}
