using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A rect mask clips the raycasts and the drawing of what lies below it.</summary>
public class MaskTests : PointerFixture
{
    // Mask: x 100..200, y 100..200 (screen, y up). Its child "wide" spans x 50..250, y 120..180.
    // "floor" lies under everything, outside the mask, and takes what the mask lets through.
    private readonly Image _wide;

    public MaskTests()
    {
        Box(CanvasObject, "floor", new(0, 0), new(400, 400));
        Image maskImage = Box(CanvasObject, "mask", new(100, 100), new(100, 100), handler: false);
        maskImage.takesPointer = false;
        maskImage.sceneObject.AttachComponent<RectClip>();
        _wide = Box(maskImage.sceneObject, "wide", new(-50, 20), new(200, 60));
    }

    [Theory]
    [InlineData(150f, 150f, "wide")] // inside mask and child
    [InlineData(60f, 150f, "floor")] // on the child, left of the mask
    [InlineData(240f, 150f, "floor")] // on the child, right of the mask
    [InlineData(100f, 150f, "wide")] // the mask's left edge belongs to it
    [InlineData(200f, 150f, "floor")] // its right edge does not
    [InlineData(150f, 110f, "floor")] // inside the mask, below the child
    public void RaycastsOutsideTheMaskPassThroughItsChildren(float x, float y, string expected)
    {
        Click(x, y);

        Assert.Equal(expected + ":click", Presses().Last());
    }

    [Fact]
    public void NestedMasksClipToTheirIntersection()
    {
        var inner = Add<RectClip>(_wide.sceneObject, "inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 60), new(90, 0));
        Box(inner.sceneObject, "deep", new(0, 0), new(200, 60));

        // deep spans x 140..340; the outer mask ends at 200.
        Click(170, 150);
        Click(220, 150);

        Assert.Equal(["deep:click", "floor:click"], Presses().Where(p => p.EndsWith(":click")));
    }

    [Fact]
    public void MaskedGraphicsDrawWithTheMaskAsClipRectangle()
    {
        IReadOnlyList<DrawCommand> frame = DrawFrame();

        DrawCommand wide = Quads(frame).Single(q => q.Bounds == new Rect(50, 600 - 180, 200, 60)).Draw;
        // Window pixels, y down: the mask's x 100..200, y 100..200 become y 400..500.
        Assert.Equal(new Rect(100, 400, 100, 100), wide.clip);
        Assert.Equal(new Rect(100, 400, 100, 100), _wide.clipRect);
        DrawCommand floor = Quads(frame).Single(q => q.Bounds == new Rect(0, 200, 400, 400)).Draw;
        Assert.Null(floor.clip);
    }

    [Fact]
    public void ADisabledMaskClipsNothing()
    {
        _wide.transform.parent!.sceneObject.FindComponent<RectClip>()!.enabled = false;

        Click(60, 150);
        IReadOnlyList<DrawCommand> frame = DrawFrame();

        Assert.Equal("wide:click", Presses().Last());
        Assert.All(frame, c => Assert.Null(c.clip));
    }
}
