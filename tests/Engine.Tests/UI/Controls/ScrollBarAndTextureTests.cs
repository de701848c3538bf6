using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>A scroll view with an attached scrollbar and the default wheel distance; a texture image of a render texture.</summary>
public class ScrollBarAndTextureTests : ControlFixture
{
    [Fact]
    public void AnAttachedScrollbarShowsTheViewAndScrollsIt()
    {
        // A view of 300 x 150 at screen (100, 100) over a content four times as tall, hung from its top.
        Image view = Box(CanvasObject, "view", new(100, 100), new(300, 150), handler: false);
        LayoutRect content = Add<Image>(view.sceneObject, "content", new(0, 1), new(0, 1), new(0, 1), new(300, 600), Vector2.Zero).layoutRect;
        ScrollView scroll = view.sceneObject.AttachComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollView.MovementType.Clamped;
        scroll.inertia = false;
        Scrollbar bar = Control<Scrollbar>("bar", new(400, 100), new(20, 150));
        Add<Image>(bar.sceneObject, "handle", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.growth = SliderGrowth.BottomToTop;
        scroll.verticalBar = bar;
        Frames(2);
        Assert.Equal(0.25f, bar.thumbSize, 3);
        Assert.Equal(1f, bar.position, 3); // at the top

        // One notch of the wheel towards the user: the content moves up by the default 30 units.
        Play("move 200 170; scroll 0 -1", "");
        Assert.Equal(30f, content.anchorOffset.Y, 3);
        Assert.Equal(1f - 30f / 450f, bar.position, 3);

        bar.position = 0f; // the bottom of the content into view
        Frames(1);
        Assert.Equal(450f, content.anchorOffset.Y, 1);
    }

    [Fact]
    public void ATextureImageDrawsItsTextureAndUvArea()
    {
        var target = new RenderTexture(64, 32, 0) { name = "minimap" };
        TextureImage image = Add<TextureImage>(CanvasObject, "minimap", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(64, 32), new(10, 10));
        image.texture = target;
        image.uvArea = new Rect(0.25f, 0f, 0.5f, 1f);
        DrawCommand quads = Assert.Single(DrawFrame(), c => c.kind == DrawCommandKind.Quads);
        Assert.Same(target, quads.texture);
        Assert.Equal([0.25f, 0.25f, 0.75f, 0.75f], quads.vertices.Select(v => v.uv.X).Order());
    }
}
