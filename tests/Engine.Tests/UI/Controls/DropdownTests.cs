/*
 * Drives a dropdown of three languages through replayed clicks, keys and direct assignments, then
 * reads back its open state, chosen index and label. Languages builds the same control for each
 * test, and only its corner differs, because the room below it decides which way the list opens.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>A dropdown opened and chosen by replayed clicks and keys, and its bad input.</summary>
public class DropdownTests : ControlFixture
{
    /// <summary>
    /// The label child is never assigned to the dropdown; the tests read it back through d.label.
    /// Items get indices 0 to 2 in the order added.
    /// </summary>
    private Dropdown Languages(Vector2 corner)
    {
        Dropdown d = Control<Dropdown>("language", corner, new(200, 30));
        Child<Text>(d, "label");
        d.itemHeight = 30;
        foreach (string l in new[] { "English", "中文", "Deutsch" })
            d.AddItem(l);
        return d;
    }

    [Fact]
    public void AClickOpensTheListBelowAndAClickOnAnItemChoosesIt()
    {
        Dropdown d = Languages(new(100, 400));
        var chosen = new List<int>();
        d.choiceChanged.AddListener(chosen.Add);
        Assert.Equal("English", d.label!.text);

        Click(150, 415);
        Assert.True(d.isOpen);
        Assert.False(d.listOpensAbove);
        // Items hang below the control from y 400 down, 30 apart after a 3-unit margin: the second at 337..367.
        Click(150, 352);
        Assert.False(d.isOpen);
        Assert.Equal([1], chosen);
        Assert.Equal("中文", d.label.text);
        // Choosing an item leaves the selection on the dropdown itself, not on the clicked item.
        Assert.Equal("language", Events.selected?.name);
    }

    [Fact]
    public void NearTheBottomTheListOpensAboveAndAClickBesideItClosesItWithoutAChoice()
    {
        // Three items of 30 need at least 90 units, and only 20 lie below this corner.
        Dropdown d = Languages(new(100, 20));
        d.OpenList();
        Assert.True(d.listOpensAbove);
        Frames(1);
        Click(700, 500);
        Assert.False(d.isOpen);
        Assert.Equal(0, d.chosenIndex);
    }

    [Fact]
    public void KeysOpenTheListMoveInItAndChoose()
    {
        Dropdown d = Languages(new(100, 400));
        d.Select();
        Keys("Return");
        Assert.True(d.isOpen);
        Keys("DownArrow");
        Keys("DownArrow");
        Keys("Return");
        // The list starts at item 0, so two steps down reach item 2.
        Assert.Equal(2, d.chosenIndex);
        Keys("Return");
        // Return has opened the list again; Escape closes it and keeps the earlier choice.
        Keys("Escape");
        Assert.False(d.isOpen);
        Assert.Equal(2, d.chosenIndex);
    }

    [Fact]
    public void AChoiceBeyondTheItemsClampsWithOneWarning()
    {
        Dropdown d = Languages(new(100, 400));
        var warnings = new List<string>();
        LogMessageHandler listen = (text, _, kind) =>
        {
            if (kind == ConsoleMessageKind.Warning)
                warnings.Add(text);
        };
        ConsoleLog.MessageReceivedThreaded += listen;
        // Three assignments are out of range: 7 and 9 clamp to 2, -3 clamps to 0. Only the first
        // one logs a warning, which is why a single message is expected below.
        d.chosenIndex = 7;
        d.chosenIndex = -3;
        Assert.Equal(0, d.chosenIndex);
        d.chosenIndex = 9;
        Assert.Equal(2, d.chosenIndex);
        ConsoleLog.MessageReceivedThreaded -= listen;
        Assert.Single(warnings);
        Assert.Contains("item 7 does not exist (3 items)", warnings[0]);
    }
}
