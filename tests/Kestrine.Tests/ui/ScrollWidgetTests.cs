/*
 * Checks UIScrollView together with the UIScrollContent watcher that sits on its content. MakeView
 * builds bag, mask and content and attaches the view last; the tests then change the content's
 * size or position and look at the scroll flags or count the watcher's events. Size changes act
 * within the assignment, so those tests run no frame, while position changes are looked for after
 * Frames has run.
 */
using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.UI;

namespace Kestrine.Tests.Ui;

public sealed class ScrollWidgetTests : WidgetFixture
{
    private static LayoutRect Child(Transform parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(LayoutRect));
        obj.transform.SetParent(parent, false);
        var rt = (LayoutRect)obj.transform;
        // With both anchors on the parent's top left corner, sizeOffset is the size itself and
        // anchorOffset is measured from that corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.sizeOffset = size;
        return rt;
    }

    private (UIScrollView View, LayoutRect Content) MakeView()
    {
        var root = new SceneObject("bag", typeof(LayoutRect));
        root.transform.SetParent(CanvasObject.transform, false);
        LayoutRect mask = Child(root.transform, "mask", new Vector2(200, 300));
        LayoutRect content = Child(mask, "content", new Vector2(100, 100));
        // The children are in place before the view is attached, because the tests use its
        // scrollRect straight away.
        return (root.AttachComponent<UIScrollView>(), content);
    }

    /// <summary>
    /// The view is 200 by 300 and the comparison is strict: a height of 300 does not scroll, 301
    /// does.
    /// </summary>
    public static TheoryData<float, float, bool, bool> ContentSizes => new()
    {
        { 200f, 300f, false, false },
        { 200f, 301f, false, true },
        { 250f, 120f, true, false },
        { 400f, 900f, true, true },
    };

    [Theory]
    [MemberData(nameof(ContentSizes))]
    public void EachDirectionScrollsOnlyWhileTheContentIsLargerThanTheView(float w, float h, bool horizontal, bool vertical)
    {
        (UIScrollView view, LayoutRect content) = MakeView();
        ScrollView scroll = view.scrollRect!;
        Assert.Equal((false, false, 0.1f), (scroll.horizontal, scroll.vertical, scroll.decelerationRate));
        Assert.Same(content, scroll.content);
        content.anchorOffset = new Vector2(-30, 50);
        content.sizeOffset = new Vector2(w, h);
        Assert.Equal((horizontal, vertical), (scroll.horizontal, scroll.vertical));
        // Position 1 of a direction that does not scroll puts the content's top (or right end) on the view's.
        Vector2 expected = new(horizontal ? -30 : 200 - w, vertical ? 50 : 0);
        Assert.Equal(expected, content.anchorOffset);
    }

    [Fact]
    public void SizeChangesAreReportedAgainstTheFirstSizeOnly()
    {
        (UIScrollView _, LayoutRect content) = MakeView();
        UIScrollContent watcher = content.sceneObject.FindComponent<UIScrollContent>()!;
        int raised = 0;
        watcher.onSizeChange.AddListener(() => raised++);
        content.sizeOffset = new Vector2(100, 500);
        // Going back to 100 by 100, the size the content was made with, raises nothing, so the
        // total stays at one.
        content.sizeOffset = new Vector2(100, 100);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void PositionChangesAreTrackedOnlyWhileSomeoneListensFromTheFirstPosition()
    {
        (UIScrollView _, LayoutRect content) = MakeView();
        UIScrollContent watcher = content.sceneObject.FindComponent<UIScrollContent>()!;
        Vector3 start = content.localPosition;
        content.localPosition = start + new Vector3(0, 40, 0);
        Frames(2);
        int calls = 0;
        watcher.onPositionChange = () => calls++;
        Frames(2);
        // The move made before anyone listened is still reported, since the comparison starts from
        // the first position; the second frame finds nothing new and adds no call.
        Assert.Equal(1, calls);
        content.localPosition = start + new Vector3(0, 40.000001f, 0);
        Frames(1);
        Assert.Equal(1, calls);
        content.localPosition = start;
        Frames(1);
        // Returning to the start counts as a change, because the comparison is now with the
        // position last reported.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ADestroyedViewStopsListeningToItsContent()
    {
        (UIScrollView view, LayoutRect content) = MakeView();
        UIScrollContent watcher = content.sceneObject.FindComponent<UIScrollContent>()!;
        Assert.Equal(1, watcher.onSizeChange.listenerCount);
        // Only the view component is destroyed, so the watcher lives on and its listener count can
        // still be read.
        SceneObject.Destroy(view);
        Frames(1);
        Assert.Equal(0, watcher.onSizeChange.listenerCount);
    }
}
