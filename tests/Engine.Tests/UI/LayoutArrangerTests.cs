/*
 * Builds small layout trees under the test canvas, runs a frame and compares the resulting
 * rectangles with sums worked out by hand. Group makes the arranging parent, and Child adds
 * objects whose sizes are stated through LayoutHints; results are read after DrawFrame, once the
 * arrangers have run. World y counts up from the bottom of a 600 high screen, so places in a
 * column appear as 600 minus the distance from the top. The last two tests use no arranger: one
 * counts resize notices, the other checks the canvas scale on devices of several sizes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Rows and columns, element overrides, text measuring, the size fitter and the canvas scaler.</summary>
public class LayoutArrangerTests : UiFixture
{
    /// <summary>
    /// A size left at -1 counts as not stated: in the row cases a keeps flexibleWidth at -1 and
    /// gets no share of the surplus.
    /// </summary>
    private static LayoutRect Child(SceneObject parent, string name, float preferredWidth = -1, float preferredHeight = -1,
        float flexibleWidth = -1, float minWidth = -1)
    {
        // The centred 10 by 10 box is a starting value for the parent group to replace, so a 10 in
        // a result points to a layout that did not run.
        var element = Add<LayoutHints>(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        element.preferredWidth = preferredWidth;
        element.preferredHeight = preferredHeight;
        element.flexibleWidth = flexibleWidth;
        element.minWidth = minWidth;
        return (LayoutRect)element.transform;
    }

    /// <summary>A group of <paramref name="size"/> with its top left corner at the screen's top left.</summary>
    private T Group<T>(Vector2 size) where T : Component, new() =>
        Add<T>(CanvasObject, typeof(T).Name, new(0, 1), new(0, 1), new(0, 1), size, Vector2.Zero);

    [Fact]
    public void AColumnStacksPreferredHeightsAndTheFitterSizesItToThem()
    {
        var column = Group<ColumnLayout>(new(200, 10));
        // The order is left, right, top, bottom. The bottom is 0, so padding enters the height sum
        // once.
        column.padding = new RectOffset(10, 10, 10, 0);
        column.spacing = 5;
        column.childForceExpandHeight = false;
        // The group starts 10 high, too low for its children. The fitter grows it to 95, and
        // downwards, because its pivot is at the top.
        column.sceneObject.AttachComponent<FitToContent>().verticalFit = FitToContent.FitMode.PreferredSize;
        LayoutRect a = Child(column.sceneObject, "a", preferredHeight: 30);
        LayoutRect b = Child(column.sceneObject, "b", preferredHeight: 50);
        DrawFrame();

        Assert.Equal(10 + 30 + 5 + 50, column.layoutRect.rect.height);
        // Widths fill the padded inside: 200 - 20.
        Assert.Equal(new Rect(10, 600 - 40, 180, 30), WorldRect(a));
        // The lower edge of b lies 10 + 30 + 5 + 50 = 95 below the top.
        Assert.Equal(new Rect(10, 600 - 95, 180, 50), WorldRect(b));
    }

    /// <summary>
    /// At 300 the 200 left over all goes to b. At 70 the row is halfway between the minimum total
    /// of 40 and the preferred 100, so each child gets 20 + 0.5 * 30 = 35. At 20 both keep their
    /// minimum and b runs past the row's end.
    /// </summary>
    public static TheoryData<string, float, float[], float[]> RowCases => new()
    {
        // case, row width, expected widths, expected x positions (children: 50, 50 preferred; b flexible 1; min 20 each)
        { "surplus goes to the flexible child", 300, [50, 250], [0, 50] },
        { "exactly the preferred sizes", 100, [50, 50], [0, 50] },
        { "too narrow: shrinks towards the minimum", 70, [35, 35], [0, 35] },
        { "narrower than the minimum: stays at the minimum", 20, [20, 20], [0, 20] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void ARowSharesItsWidthByPreferredMinimumAndFlexibleSizes(string name, float width, float[] widths, float[] xs)
    {
        var row = Group<RowLayout>(new(width, 40));
        // Forced expansion would give a part of the surplus too, and the first case needs all of
        // it to go to b.
        row.childForceExpandWidth = false;
        LayoutRect[] children = [Child(row.sceneObject, "a", 50, minWidth: 20), Child(row.sceneObject, "b", 50, flexibleWidth: 1, minWidth: 20)];
        DrawFrame();

        for (int i = 0; i < 2; i++)
        {
            Rect r = WorldRect(children[i]);
            Assert.True(widths[i] == r.width && xs[i] == r.x, name + ": child " + i + " is " + r);
        }
    }

    [Fact]
    public void IgnoredAndInactiveChildrenTakeNoPlace()
    {
        var row = Group<RowLayout>(new(300, 40));
        row.childForceExpandWidth = false;
        Child(row.sceneObject, "a", 50);
        Child(row.sceneObject, "ignored", 50).FindComponent<LayoutHints>()!.ignoreLayout = true;
        Child(row.sceneObject, "hidden", 50).sceneObject.SetActiveFlag(false);
        LayoutRect c = Child(row.sceneObject, "c", 50);
        DrawFrame();

        Assert.Equal(50f, WorldRect(c).x);

        // Showing the hidden child again moves c along before the next drawing.
        row.transform.GetChild(2).sceneObject.SetActiveFlag(true);
        DrawFrame();
        // The ignored child still holds index 1, which makes hidden child 2. c moves on by
        // hidden's 50, while ignored goes on adding nothing.
        Assert.Equal(100f, WorldRect(c).x);
    }

    [Fact]
    public void ATextStatesItsMeasuredSizeToTheLayout()
    {
        var fitted = Group<Text>(new(10, 10));
        fitted.text = "Hello";
        fitted.fontSize = 20;
        var fitter = fitted.sceneObject.AttachComponent<FitToContent>();
        fitter.horizontalFit = FitToContent.FitMode.PreferredSize;
        fitter.verticalFit = FitToContent.FitMode.PreferredSize;
        DrawFrame();
        Vector2 single = fitted.layoutRect.rect.size;

        Assert.Equal(fitted.preferredWidth, single.X);
        // The exact size depends on the font, so the check is loose: five letters at size 20 must
        // be wider than 20 and at least 20 high.
        Assert.True(single.X > 20 && single.Y >= 20, "measured " + single);

        // Setting the text must itself ask for a new layout, as nothing else changes before the
        // next frame.
        fitted.text = "Hello Hello";
        DrawFrame();
        Assert.True(fitted.layoutRect.rect.width > single.X, "the fitter did not follow the longer text");
    }

    [Fact]
    public void ALayoutHintOverridesTheGraphicsOwnSize()
    {
        var column = Group<ColumnLayout>(new(200, 10));
        column.childForceExpandHeight = false;
        column.sceneObject.AttachComponent<FitToContent>().verticalFit = FitToContent.FitMode.PreferredSize;
        var label = Add<Text>(column.sceneObject, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        label.text = "x";
        // The text and the hint sit on the same object and both state a height; the hint has to
        // win.
        label.sceneObject.AttachComponent<LayoutHints>().preferredHeight = 77;
        DrawFrame();

        Assert.Equal(77f, label.layoutRect.rect.height);
    }

    [Fact]
    public void RectangleChangesReachTheListenersOfTheObjectAndOfStretchedChildren()
    {
        // stretched takes its size from the parent while pinned keeps a fixed 10 by 10, so
        // resizing the parent changes the first and not the second.
        var parent = Add<DimensionProbe>(CanvasObject, "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), Vector2.Zero);
        var stretched = Stretch<DimensionProbe>(parent.sceneObject, "stretched");
        var pinned = Add<DimensionProbe>(parent.sceneObject, "pinned", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), Vector2.Zero);

        LayoutRect rt = (LayoutRect)parent.transform;
        rt.sizeOffset = new(120, 100);
        rt.sizeOffset = new(120, 100); // unchanged: no notification
        rt.anchorOffset = new(5, 5); // moves, same dimensions: none

        // No frame runs before this check, so the notice must come during the assignment itself.
        // The counters are not cleared after setup, so a call made while building would count too.
        Assert.Equal((1, 1, 0), (parent.calls, stretched.calls, pinned.calls));
    }

    public sealed class DimensionProbe : Behaviour, ILayoutRectResizeListener
    {
        public int calls;
        public void OnLayoutRectResized() => calls++;
    }

    /// <summary>
    /// The width and height ratios to 800 x 600 are blended by match on a logarithmic scale. For
    /// 1600 x 600 they are 2 and 1, so 0.5 gives the square root of 2, where a plain average would
    /// give 1.5.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0f, 1f)]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 600, 0f, 2f)] // follows the width
    [InlineData(1600, 600, 1f, 1f)] // follows the height
    [InlineData(1600, 600, 0.5f, 1.41421354f)] // halfway, logarithmically
    public void TheCanvasScalingScalesTheReferenceSizeToTheScreen(int width, int height, float match, float factor)
    {
        var scaler = CanvasObject.AttachComponent<CanvasScaling>();
        scaler.uiScaleMode = CanvasScaling.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new(800, 600);
        scaler.matchWidthOrHeight = match;
        using var device = new Engine.Rendering.HeadlessDevice(width, height);
        // The device with the case's size has to be installed before the frame below, in which the
        // scale is worked out from the screen.
        Loop.host = new Engine.Rendering.HeadlessFrameHost(device);
        Frames(1);

        Canvas canvas = CanvasObject.FindComponent<Canvas>()!;
        Assert.Equal(factor, canvas.scaleFactor, 4);
        // The canvas measures itself in layout units: 1600 x 600 pixels at factor 2 make 800 x
        // 300.
        Assert.Equal(new Vector2(width, height) / factor, ((LayoutRect)canvas.transform).rect.size);
    }
}
