/*
 * Draws a small two-image hierarchy repeatedly, changing one thing between frames, and checks the
 * frame's last draw command, which holds the child because it is drawn after its parent.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A graphic drawn again from the canvas's kept window-pixel vertices follows every change that moves or alters it.</summary>
public class RedrawTests : UiFixture
{
    [Fact]
    public void AMovedParentAChangedVertexAndANewSpriteShowInTheNextFrame()
    {
        SceneObject holder = Add<Image>(CanvasObject, "holder", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(10, 10)).sceneObject;
        Image image = Add<Image>(holder, "image", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), Vector2.Zero);
        Rect Bounds() => DrawFrame().Last().bounds;
        // Two draws with no change between them must agree, and they leave vertices from earlier
        // frames in place before the first change.
        Assert.Equal(Bounds(), Bounds());
        Rect first = Bounds();

        ((LayoutRect)holder.transform).anchorOffset = new Vector2(30, 10);
        Rect moved = Bounds();
        // Only the parent moved, from x 10 to 30, yet the child's drawn bounds must shift by the
        // same 20.
        Assert.Equal(first.x + 20, moved.x);

        UIMeshBuilder vh = image.GetVertices();
        UIMeshVertex v = vh.GetVertex(0);
        v.color = new Color32(1, 2, 3, 255);
        vh.SetMeshVertex(v, 0);
        Assert.Contains(DrawFrame().Last().vertices, x => x.color == new Color32(1, 2, 3, 255));

        var picture = new Texture2D(4, 4) { name = "picture" };
        image.sprite = Sprite.Create(picture, new Rect(0, 0, 4, 4), Vector2.Zero);
        Assert.Same(picture, DrawFrame().Last().texture);
    }
}
