using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>The selection moved by arrows and Tab, and Return and Escape sent to the selected control.</summary>
public class NavigationTests : ControlFixture
{
    // A grid of buttons:   a b
    //                      c d     and e far to the right of b.
    private Button[] Grid()
    {
        return new[]
        {
            Control<Button>("a", new(100, 400), new(100, 40)),
            Control<Button>("b", new(250, 400), new(100, 40)),
            Control<Button>("c", new(100, 300), new(100, 40)),
            Control<Button>("d", new(250, 300), new(100, 40)),
            Control<Button>("e", new(600, 420), new(100, 40)),
        };
    }

    public static TheoryData<string, string[], string> Moves => new()
    {
        { "the first key selects the first control in reading order", ["DownArrow"], "a" },
        { "down goes to the control below", ["DownArrow", "DownArrow"], "c" },
        { "right then down", ["DownArrow", "RightArrow", "DownArrow"], "d" },
        { "right goes to the nearest control that way", ["DownArrow", "RightArrow", "RightArrow"], "e" },
        { "no control that way keeps the selection", ["DownArrow", "UpArrow", "LeftArrow"], "a" },
        { "tab steps in reading order, rows first", ["Tab", "Tab", "Tab", "Tab"], "c" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ArrowsAndTabMoveTheSelection(string name, string[] keys, string expected)
    {
        _ = name;
        Grid();
        foreach (string key in keys)
            Keys(key);
        Assert.Equal(expected, Events.selected?.name);
    }

    [Fact]
    public void ShiftTabStepsBackAndWrapsRound()
    {
        Grid();
        Keys("Tab");
        Keys("LeftShift", "Tab");
        // Reading order: a, b, e (on the row of a and b), c, d; the first Tab selects a, Shift+Tab wraps to d.
        Assert.Equal("d", Events.selected?.name);
    }

    [Fact]
    public void ExplicitNeighboursAndControlsThatTakeNoInputAreRespected()
    {
        Button[] b = Grid();
        b[0].navigation = NavigationKind.Explicit;
        b[0].downNeighbour = b[3];
        b[2].usable = false;
        b[0].Select();
        Assert.Equal("a", Events.selected?.name);
        Keys("DownArrow");
        Assert.Equal("d", Events.selected?.name);
        Keys("LeftArrow"); // c takes no input: the next control that way is a, up and to the left
        Assert.Equal("a", Events.selected?.name);
    }

    [Fact]
    public void ReturnSubmitsTheSelectedControlAndArrowsAdjustASlider()
    {
        Button button = Control<Button>("ok", new(100, 400), new(100, 40));
        Slider volume = Control<Slider>("volume", new(100, 300), new(200, 20));
        Toggle mute = Control<Toggle>("mute", new(100, 200), new(40, 40));
        int clicks = 0;
        button.clicked.AddListener(() => clicks++);
        volume.value = 0.5f;

        button.Select();
        Keys("Return");
        Assert.Equal(1, clicks);
        Keys("DownArrow");
        Assert.Equal("volume", Events.selected?.name);
        Keys("RightArrow");
        Keys("RightArrow");
        Assert.Equal(0.7f, volume.value, 4);
        Keys("DownArrow");
        Keys("Return");
        Assert.True(mute.isChecked);
    }

    [Fact]
    public void APressSelectsAndAPressOnNothingClearsTheSelection()
    {
        Grid();
        Click(120, 320);
        Assert.Equal("c", Events.selected?.name);
        Assert.True(Events.selected!.FindComponent<Button>()!.isSelected);
        Click(500, 100);
        Assert.Null(Events.selected);
    }
}
