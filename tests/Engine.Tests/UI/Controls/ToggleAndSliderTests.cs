/*
 * Drives UI controls with replayed pointer input and checks both the values they report and the
 * graphics they move. The tests place controls at known screen pixels, with y counting up, and
 * play clicks or drags through Click and Play; one sets slider values directly instead. Expected
 * numbers follow from the pointer's place within the control's rectangle, so a changed position or
 * size in the setup means working them out again. Within a test, later steps build on the state
 * that earlier ones left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>Buttons, toggles in groups, sliders and scrollbars under replayed clicks and drags.</summary>
public class ToggleAndSliderTests : ControlFixture
{
    [Fact]
    public void AButtonClicksOnlyWhileItAndItsGroupsTakeInput()
    {
        Button button = Control<Button>("button", new(100, 100), new(100, 40));
        int clicks = 0;
        button.clicked.AddListener(() => clicks++);

        Click(150, 120);
        Assert.Equal(1, clicks);

        // Two clicks are blocked: one with the button's own flag off, one with that flag back on
        // but the group on the canvas off. The count must still be 1 after both.
        button.usable = false;
        Click(150, 120);
        button.usable = true;
        UIGroup group = CanvasObject.AttachComponent<UIGroup>();
        group.usable = false;
        Click(150, 120);
        Assert.Equal(1, clicks);
        // The button's own flag is true here, so the disabled state has to come from the group.
        Assert.Equal(ControlState.Disabled, button.state);
        Frames(10); // the tint fades over a tenth of a second
        Assert.Equal(button.disabledColor, button.lookGraphic!.drawTint);

        group.usable = true;
        Click(150, 120);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(false, new[] { "b", "b" })]
    [InlineData(true, new[] { "b", "-" })]
    public void AToggleGroupKeepsOneCheckedAndAllowsNoneOnlyWhenAsked(bool allowNone, string[] checkedAfterClicks)
    {
        ToggleGroup group = CanvasObject.AttachComponent<ToggleGroup>();
        group.allowNone = allowNone;
        // The boxes start at x 100, 160 and 220 and are 50 wide, so a click at (185, 125) hits the
        // middle of b.
        var toggles = new[] { "a", "b", "c" }.Select((n, i) => Control<Toggle>(n, new(100 + i * 60, 100), new(50, 50))).ToArray();
        foreach (Toggle t in toggles)
        {
            Child<Image>(t, "check");
            t.group = group;
        }
        var changes = new List<string>();
        // The listeners are in place before a is checked, so a+ is recorded; the click on b must
        // then log a- before b+, the old toggle going off first.
        foreach (Toggle t in toggles)
            t.checkedChanged.AddListener(on => changes.Add(t.name + (on ? "+" : "-")));
        toggles[0].isChecked = true;
        Frames(1);

        Click(185, 125); // b
        Assert.Equal(checkedAfterClicks[0], group.checkedToggle?.name ?? "-");
        Assert.Equal(["a+", "a-", "b+"], changes);
        Click(185, 125); // b again
        // A click on the toggle that is already on leaves it on when allowNone is false; otherwise
        // it goes off and checkedToggle is null, written here as "-".
        Assert.Equal(checkedAfterClicks[1], group.checkedToggle?.name ?? "-");
        // Passes when b's own flag agrees with the group: on in the first case, off in the second.
        Assert.Single(toggles, t => t.isChecked == (checkedAfterClicks[1] != "-") && t.name == "b");
        // The check graphic shows the state.
        Assert.Equal(toggles[1].isChecked, toggles[1].check!.enabled);
        Assert.False(toggles[0].check!.enabled);
    }

    [Fact]
    public void ASliderFollowsTheDragAndClampsAtItsEnds()
    {
        Slider slider = Control<Slider>("slider", new(100, 100), new(200, 20));
        LayoutRect fill = Child<Image>(slider, "fill").layoutRect;
        LayoutRect handle = Add<Image>(slider.sceneObject, "handle", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(10, 20), Vector2.Zero).layoutRect;
        slider.lowest = 0;
        slider.highest = 100;
        var seen = new List<float>();
        slider.valueChanged.AddListener(seen.Add);

        // A press jumps to the pointer, a drag follows it and stops at the end.
        Play("move 150 110; down 0", "move 250 110", "move 900 110", "up 0");
        // The track runs from x 100 to 300: (150 - 100) / 200 of 100 is 25, x 250 gives 75, and x
        // 900 is held at 100.
        Assert.Equal([25f, 75f, 100f], seen);
        Assert.Equal(new Vector2(1f, 1f), fill.anchorMax);
        Assert.Equal(new Vector2(1f, 0f), handle.anchorMin);

        slider.wholeSteps = true;
        slider.growth = SliderGrowth.RightToLeft;
        Play("move 160 110; down 0", "up 0");
        // x 160 lies 0.3 along the track from the left, so 0.7 from the right end, where the value
        // now starts. The fill covers the part from 0.3 to the right edge.
        Assert.Equal(70f, slider.value);
        Assert.Equal(new Vector2(0.3f, 0f), fill.anchorMin);
    }

    /// <summary>
    /// NaN is neither below nor above a bound, so a plain range comparison would let it through; it
    /// must end at the lowest value. 12.6 is inside the range and shows the rounding that
    /// wholeSteps adds.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(500f, 20f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(float.PositiveInfinity, 20f)]
    [InlineData(12.6f, 13f)]
    public void SliderValuesOutsideTheRangeClamp(float set, float expected)
    {
        Slider slider = Control<Slider>("slider", new(100, 100), new(200, 20));
        slider.highest = 20;
        slider.lowest = 10;
        slider.wholeSteps = true;
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void AScrollbarPagesBesideItsHandleAndDragsIt()
    {
        Scrollbar bar = Control<Scrollbar>("bar", new(100, 100), new(20, 200));
        Add<Image>(bar.sceneObject, "handle", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.growth = SliderGrowth.BottomToTop;
        bar.thumbSize = 0.25f;
        // Zero leaves the position continuous, which the 0.25 and 0.75 below need.
        bar.stepCount = 0;

        Click(110, 280); // above the handle (it covers y 100..150)
        // The page moved equals thumbSize here. It puts the handle's lower edge at 100 + 0.25 *
        // 150 = 137.5.
        Assert.Equal(0.25f, bar.position, 3);
        // Handle now at 137.5..187.5: grab it in the middle and drag up by 75 (half of the free 150).
        Play("move 110 162.5; down 0", "move 110 237.5", "up 0");
        Assert.Equal(0.75f, bar.position, 3);
        // The position spans just the part of the track that the handle leaves free: 0.75 * (1 -
        // 0.25) = 0.5625.
        Assert.Equal(0.75f * 0.75f, bar.handle!.anchorMin.Y, 3);

        bar.stepCount = 3;
        // Three steps allow 0, 0.5 and 1, and setting stepCount moves the held 0.75 at once, here
        // up to 1.
        Assert.Equal(1f, bar.position);
    }
}
