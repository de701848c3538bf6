/*
 * Replays pointer input against small trees of boxes and compares the log of events the objects
 * received, in order. Box adds an image that records events under its name unless handler is
 * false; the small receiver classes at the end take a chosen subset, so a test can see which
 * ancestor an event reaches. Presses() leaves out enter and exit entries, which the hover and
 * touch tests read from Log directly. Input is a list of strings played in turn, with the commands
 * of one step separated by semicolons.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Raycasting, press and click, drag threshold and bubbling, fed by replayed input.</summary>
public class EventSystemTests : PointerFixture
{
    /// <summary>
    /// The first string is both the label and the key of the switch in the test. A name without a
    /// matching case builds just the bottom box, so the two have to be renamed together.
    /// </summary>
    public static TheoryData<string, string> RaycastCases => new()
    {
        // case, the object expected to take a click at (150, 150)
        { "the later sibling is drawn on top", "top" },
        { "a child lies over its parent", "child" },
        { "a higher canvas sorting order beats drawing order", "overlay" },
        { "a graphic that is no raycast target lets the ray through", "bottom" },
        { "an inactive graphic lets the ray through", "bottom" },
        { "a disabled graphic lets the ray through", "bottom" },
    };

    [Theory]
    [MemberData(nameof(RaycastCases))]
    public void TheTopmostRaycastTargetTakesThePressAndBlocksWhatLiesBelow(string name, string expected)
    {
        // bottom covers 100 to 200 both ways, so the click at (150, 150) reaches it unless
        // something above takes the ray. In the other cases top covers 120 to 220, and child,
        // placed relative to bottom, covers 140 to 160.
        Image bottom = Box(CanvasObject, "bottom", new(100, 100), new(100, 100));
        switch (name)
        {
            case "the later sibling is drawn on top":
                Box(CanvasObject, "top", new(120, 120), new(100, 100));
                break;
            case "a child lies over its parent":
                Box(bottom.sceneObject, "child", new(40, 40), new(20, 20));
                break;
            case "a higher canvas sorting order beats drawing order":
                var second = new SceneObject("Canvas2", typeof(LayoutRect), typeof(Canvas));
                second.FindComponent<Canvas>()!.sortingOrder = 5;
                Box(second, "overlay", new(100, 100), new(100, 100));
                CanvasObject.FindComponent<Canvas>()!.sortingOrder = 1;
                // Enabled later and in the same place, but on the lower canvas.
                Box(CanvasObject, "under", new(100, 100), new(100, 100));
                break;
            case "a graphic that is no raycast target lets the ray through":
                Box(CanvasObject, "glass", new(100, 100), new(100, 100)).takesPointer = false;
                break;
            case "an inactive graphic lets the ray through":
                Box(CanvasObject, "hidden", new(100, 100), new(100, 100)).sceneObject.SetActiveFlag(false);
                break;
            case "a disabled graphic lets the ray through":
                Box(CanvasObject, "off", new(100, 100), new(100, 100)).enabled = false;
                break;
        }

        Click(150, 150);

        // Comparing the whole list also fails the test when a box below received an event of its
        // own.
        Assert.Equal([expected + ":down", expected + ":up", expected + ":click"], Presses());
    }

    /// <summary>
    /// The release goes to the object that took the press wherever the pointer ends, so a:up
    /// appears even over b or over nothing, while the click needs both on a. A press that hits
    /// nothing leaves the later release without a receiver. The second quick click is logged as
    /// click2.
    /// </summary>
    public static TheoryData<string, string[], string[]> PressCases => new()
    {
        { "press and release on the same object", ["move 50 50; down 0", "up 0"], ["a:down", "a:up", "a:click"] },
        { "released over another object", ["move 50 50; down 0", "move 250 50", "up 0"], ["a:down", "a:up"] },
        { "released over nothing", ["move 50 50; down 0", "move 500 500", "up 0"], ["a:down", "a:up"] },
        { "pressed over nothing, released over the object", ["move 500 500; down 0", "move 50 50", "up 0"], [] },
        { "right button", ["move 50 50; down 1", "up 1"], ["a:down", "a:up", "a:click"] },
        { "a quick second click counts two", ["move 50 50; down 0", "up 0", "down 0", "up 0"], ["a:down", "a:up", "a:click", "a:down", "a:up", "a:click2"] },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void AClickNeedsTheReleaseOverThePressedObject(string name, string[] steps, string[] expected)
    {
        Box(CanvasObject, "a", new(0, 0), new(100, 100));
        Box(CanvasObject, "b", new(200, 0), new(100, 100));
        // The longest move below is about 636 pixels, from (50, 50) to (500, 500). Under a lower
        // threshold it would start a drag, and a missing click could then be the drag's doing.
        Events.pixelDragThreshold = 1000; // moving is not dragging here

        Play(steps);

        // SequenceEqual inside Assert.True lets the failure text name the case and show the whole
        // log.
        Assert.True(expected.SequenceEqual(Presses()), name + ": " + string.Join(", ", Presses()));
    }

    /// <summary>
    /// The limit is 10 pixels, with 10 itself already a drag, and it applies to the straight
    /// distance in whatever direction: neither 7.5 reaches 10 alone, yet the pair drags.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(0f, -10f, true)]
    [InlineData(7f, 7f, false)] // 9.9 px diagonally
    [InlineData(7.5f, 7.5f, true)] // 10.6 px diagonally
    public void ADragBeginsOnlyPastTheThreshold(float dx, float dy, bool drags)
    {
        // The box holds both the start and the end of the move, so a missing click comes from the
        // drag and not from leaving the object.
        Box(CanvasObject, "a", new(0, 0), new(300, 300));

        Play("move 100 100; down 0", $"move {100 + dx} {100 + dy}", "up 0");

        List<string> log = Presses();
        Assert.Equal(drags, log.Contains("a:begindrag"));
        Assert.Equal(drags, log.Contains("a:enddrag"));
        // A press that became a drag ends in no click, even on the object that took both.
        Assert.Equal(!drags, log.Contains("a:click"));
    }

    [Fact]
    public void DraggingAwayFromAPressHandlerGivesItsReleaseAndNoClick()
    {
        // A list (drag handler) holding a button (press handler only): the drag takes the pointer from the button.
        var list = Add<Image>(CanvasObject, "list", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 300), Vector2.Zero);
        list.sceneObject.AttachComponent<DragOnly>().log = Log;
        // The button's receiver takes no drag events, so the search for a drag handler goes on up
        // to the list.
        Box(list.sceneObject, "button", new(50, 50), new(100, 100), handler: false).sceneObject.AttachComponent<PressOnly>().log = Log;

        // The first move of 30 pixels starts the drag while the pointer is still over the button
        // (y 50 to 150), so button:up comes from the drag taking over and not from leaving. It
        // arrives after begindrag and before the first drag.
        Play("move 100 100; down 0", "move 100 130", "move 100 160", "up 0");

        Assert.Equal(["button:down", "list:begindrag", "button:up", "list:drag", "list:drag", "list:enddrag"], Presses());
    }

    [Fact]
    public void EventsGoToTheNearestParentThatHandlesThem()
    {
        // grand (handles everything) > parent (handles clicks only) > leaf (handles nothing)
        Image grand = Box(CanvasObject, "grand", new(0, 0), new(300, 300));
        // Made with Add and not Box, so it has no recorder and ClickOnly is its one receiver.
        var parent = Add<Image>(grand.sceneObject, "parent", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 200), Vector2.Zero);
        parent.sceneObject.AttachComponent<ClickOnly>().log = Log;
        Box(parent.sceneObject, "leaf", new(0, 0), new(100, 100), handler: false);

        Play("move 50 50; down 0", "up 0; scroll 0 1");

        // Down and up find grand (the nearest down handler); the click goes to parent, which is not the
        // object that took the press, so no click is sent at all; the scroll bubbles to grand.
        Assert.Equal(["grand:down", "grand:up", "grand:scroll 1"], Presses());
    }

    [Fact]
    public void AClickBubblesToTheNearestClickHandler()
    {
        Image grand = Box(CanvasObject, "grand", new(0, 0), new(300, 300));
        var parent = Add<Image>(grand.sceneObject, "parent", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 200), Vector2.Zero);
        parent.sceneObject.AttachComponent<ClickOnly>().log = Log;
        // With this recorder off, nothing takes the press, so press and release both lead to
        // parent as the click handler and the click is sent. Left on, grand would take the press
        // and no click would follow.
        grand.FindComponent<Recorder>()!.enabled = false;
        Box(parent.sceneObject, "leaf", new(0, 0), new(100, 100), handler: false);

        Click(50, 50);

        Assert.Equal(["parent:click"], Presses());
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossNestedObjects()
    {
        Image outer = Box(CanvasObject, "outer", new(0, 0), new(300, 300));
        Box(outer.sceneObject, "inner", new(100, 100), new(100, 100));

        // Moving onto inner does not leave outer, since inner is its child: there is no outer:exit
        // at the second step and no new outer:enter at the third.
        Play("move 50 50", "move 150 150", "move 50 50", "move 500 500");

        Assert.Equal(["outer:enter", "inner:enter", "inner:exit", "outer:exit"], Log);
    }

    [Fact]
    public void OnTouchPlatformsTheMouseActsAsTheFirstTouch()
    {
        string scratch = Directory.CreateTempSubdirectory("kestrine-touch-").FullName;
        // An empty package folder is enough, as the boxes are built in code and no resource is
        // loaded.
        Directory.CreateDirectory(Path.Combine(scratch, "package"));
        Application.Configure(new EngineOptions
        {
            Platform = "android",
            PackagePath = Path.Combine(scratch, "package"),
            DataPath = Path.Combine(scratch, "data"),
            ArchiveFolder = scratch,
        });
        // Guards the premise of the test: with an ordinary mouse the pointer would still be inside
        // a after the release, and a:exit would be missing.
        Assert.True(Application.isMobilePlatform);
        Box(CanvasObject, "a", new(0, 0), new(100, 100));

        Play("move 50 50; down 0", "up 0", "move 60 60");

        // A finger enters on the press and leaves on the release; hovering without a press enters nothing.
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click", "a:exit"], Log);
        Directory.Delete(scratch, recursive: true);
    }

    [Fact]
    public void AScriptCanBuildAnEventRecordAndCallAHandler()
    {
        Image a = Box(CanvasObject, "a", new(0, 0), new(100, 100));
        var data = new PointerEvent { position = new(10, 10), button = InputButton.Left };

        // Execute reaches the receiver without input or a raycast, and returns true because one
        // took the event.
        Assert.True(EventDispatch.Execute(a.sceneObject, data, EventDispatch.pointerClickHandler));
        Assert.Equal(["a:click"], Log);
    }

    /// <summary>
    /// Takes clicks but no presses, so a press passes it by and goes on to an ancestor. Nothing is
    /// recorded until log is set.
    /// </summary>
    public sealed class ClickOnly : Behaviour, IClickReceiver
    {
        public List<string>? log;
        public void OnClicked(PointerEvent e) => log?.Add(name + ":click");
    }

    /// <summary>
    /// Takes clicks as well as press and release, so a click wrongly sent after a drag would show
    /// up in the log.
    /// </summary>
    public sealed class PressOnly : Behaviour, IPressReceiver, IReleaseReceiver, IClickReceiver
    {
        public List<string>? log;
        public void OnPressed(PointerEvent e) => log?.Add(name + ":down");
        public void OnReleased(PointerEvent e) => log?.Add(name + ":up");
        public void OnClicked(PointerEvent e) => log?.Add(name + ":click");
    }

    /// <summary>
    /// Leaves presses and clicks alone, so down and up entries in the list test have to come from
    /// the button.
    /// </summary>
    public sealed class DragOnly : Behaviour, IDragStartReceiver, IDragMoveReceiver, IDragEndReceiver
    {
        public List<string>? log;
        public void OnDragStart(PointerEvent e) => log?.Add(name + ":begindrag");
        public void OnDragMove(PointerEvent e) => log?.Add(name + ":drag");
        public void OnDragEnd(PointerEvent e) => log?.Add(name + ":enddrag");
    }
}
