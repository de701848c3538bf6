/*
 * Checks how subtree groups, vertex effects and canvas scale alter the output, mostly by reading
 * the draw commands of a frame. The drawing tests build a small scene, call DrawFrame and inspect
 * the vertices of the quad commands; the pointer test replays clicks and reads the recorded
 * presses instead. Properties are changed between frames, so later assertions in a test depend on
 * the state left by earlier ones.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>What a subtree group, the vertex effects and a scaled canvas change in what is drawn and hit.</summary>
public class GroupAndEffectTests : ControlFixture
{
    /// <summary>
    /// Joins the vertices of the frame's quad commands into one run, four to a quad, and reads the
    /// first vertex of the wanted quad. It throws when the frame has too few quads, so the case
    /// where nothing is drawn is asserted separately.
    /// </summary>
    private static byte AlphaOf(IReadOnlyList<DrawCommand> frame, int quad = 0) =>
        frame.Where(c => c.kind == DrawCommandKind.Quads).SelectMany(c => c.vertices).ElementAt(quad * 4).color.a;

    [Fact]
    public void GroupAlphasMultiplyDownTheSubtreeAndZeroDrawsNothing()
    {
        UIGroup outer = Add<UIGroup>(CanvasObject, "outer", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The second group sits on the same object as the first, so both act on the image below
        // it.
        UIGroup inner = outer.sceneObject.AttachComponent<UIGroup>();
        Image image = Box(outer.sceneObject, "image", new(10, 10), new(50, 50), handler: false);
        image.color = new Color(1f, 1f, 1f, 0.8f);
        outer.alpha = 0.5f;
        inner.alpha = 0.5f;
        Assert.Equal((byte)51, AlphaOf(DrawFrame())); // 255 * 0.8 * 0.25

        // An overriding group leaves the outer alpha out of the product: 255 * 0.8 * 0.5 = 102.
        inner.overridesParents = true;
        Assert.Equal((byte)102, AlphaOf(DrawFrame()));
        outer.alpha = 0f;
        // With the inner group disabled its override no longer shields the image, so the outer
        // zero applies.
        inner.enabled = false;
        Assert.DoesNotContain(DrawFrame(), c => c.kind == DrawCommandKind.Quads);
    }

    [Fact]
    public void AGroupThatTakesNoPointerLetsClicksThroughToWhatLiesBelow()
    {
        Box(CanvasObject, "below", new(100, 100), new(100, 100));
        // Anchors from zero to one with no extra size stretch the group over the canvas. It is
        // added after "below", so its box lies on top and takes the first click.
        UIGroup glass = Add<UIGroup>(CanvasObject, "glass", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Box(glass.sceneObject, "above", new(100, 100), new(100, 100));
        Click(150, 150);
        glass.takesPointer = false;
        Click(150, 150);
        Assert.Equal(["above:click", "below:click"], Presses().Where(p => p.EndsWith("click")));
    }

    [Fact]
    public void ShadowAndOutlineDrawMovedCopiesBehindTheGraphic()
    {
        Image image = Box(CanvasObject, "image", new(100, 100), new(40, 20), handler: false);
        DropShadow shadow = image.sceneObject.AttachComponent<DropShadow>();
        shadow.offset = new Vector2(3, -2);
        shadow.effectColor = new Color(0f, 0f, 0f, 1f);
        Vertex[] v = DrawFrame().Where(c => c.kind == DrawCommandKind.Quads).SelectMany(c => c.vertices).ToArray();
        // Two quads of four vertices: one shadow copy and the image itself.
        Assert.Equal(8, v.Length);
        // The copy first (behind), moved right and down on the screen (window y grows downwards), black.
        Assert.Equal(v[4].position + new Vector2(3, 2), v[0].position);
        Assert.Equal(new Color32(0, 0, 0, 255), v[0].color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[4].color);

        shadow.enabled = false;
        image.sceneObject.AttachComponent<OutlineEffect>().offset = new Vector2(1, 1);
        // The outline adds four copies to the image's own quad; the disabled shadow adds none.
        Assert.Equal(5, DrawFrame().Where(c => c.kind == DrawCommandKind.Quads).Sum(c => c.quadCount));
    }

    [Fact]
    public void AScaledCanvasScalesMarkupSizesAndPicturePlaceholdersWithTheText()
    {
        Text text = Add<Text>(CanvasObject, "text", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 200), new(10, 10));
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "<size=40>W</size><quad name=gem size=30 width=1/>";
        float atOne = text.preferredWidth, heightAtOne = text.preferredHeight;
        CanvasObject.FindComponent<Canvas>()!.scaleFactor = 2f;
        // In layout units the text keeps its measure: every size in it doubled in pixels.
        Assert.Equal(atOne, text.preferredWidth, 0.5f);
        Assert.Equal(heightAtOne, text.preferredHeight, 0.5f);
    }
}
