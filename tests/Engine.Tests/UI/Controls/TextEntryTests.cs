/*
 * Exercises a text entry through replayed clicks, typed text and keys, and in places by calling it
 * directly. The constructor builds the entry with a text and a hint child and records its three
 * events in one list, so tests can check their order as well as their content. TypeAfterClick
 * focuses the entry before playing its steps; further Play calls carry on the same edit. Keys are
 * pressed and released in separate steps, and a modifier stays held until its own up event.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>Typing into a text entry through replayed text and key events: kinds, limits, the check, the clipboard and editing keys.</summary>
public class TextEntryTests : ControlFixture
{
    private readonly TextEntry _entry;
    private readonly Text _hint;
    /// <summary>
    /// Each notification is stored as a prefix and the text, in the order raised. xUnit creates a
    /// new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    public TextEntryTests()
    {
        _entry = Control<TextEntry>("entry", new(100, 100), new(300, 40));
        Child<Text>(_entry, "text");
        _hint = Child<Text>(_entry, "hint");
        _hint.text = "name…";
        _entry.textChanged.AddListener(t => _events.Add("changed " + t));
        _entry.editFinished.AddListener(t => _events.Add("finished " + t));
        _entry.submitted.AddListener(t => _events.Add("submitted " + t));
    }

    /// <summary>Clicks into the entry and plays the steps, one frame each.</summary>
    private void TypeAfterClick(params string[] steps)
    {
        // The entry spans x 100 to 400, so a click at 390 lands past the short texts used here and
        // puts the caret at their end.
        Click(390, 120);
        Play(steps);
    }

    [Fact]
    public void LatinAndCjkTypedTextGoesInAtTheCaretAndShows()
    {
        Assert.True(_hint.enabled);
        // In a step, one space ends the word "text" and anything after it is typed, so the second
        // space is part of the input. One step left puts the caret before the last character, and
        // the comma goes in there, leaving the caret at 8.
        TypeAfterClick("text héllo", "text  你好", "key LeftArrow down", "key LeftArrow up; text ,");
        Assert.Equal("héllo 你,好", _entry.text);
        Assert.Equal("héllo 你,好", _entry.textView!.text);
        Assert.False(_hint.enabled);
        Assert.True(_entry.isEditing);
        Assert.Equal(8, _entry.caretIndex);
    }

    [Fact]
    public void ASelectionIsReplacedByWhatIsTypedAndBackspaceRemovesIt()
    {
        _entry.text = "hello world";
        // Shift and Control with Left, from the end of the text, select the last word, "world",
        // which the typed text then replaces.
        TypeAfterClick("key LeftShift down; key LeftControl down; key LeftArrow down", "key LeftArrow up; key LeftControl up; key LeftShift up",
            "text there");
        Assert.Equal("hello there", _entry.text);
        // Shift and Home select from the caret at the end back to the start, so one backspace
        // empties the entry.
        Play("key LeftShift down; key Home down", "key Home up; key LeftShift up; text \\b");
        Assert.Equal("", _entry.text);
        Assert.True(_hint.enabled);
    }

    [Fact]
    public void APasteIsFilteredAndCutAtTheLimit()
    {
        _entry.kind = EntryKind.WholeNumber;
        _entry.maxLength = 6;
        // Filtering comes before the limit. The letter, the inner minus and the space are dropped,
        // and the first six digits left are kept; cutting to six characters first would have given
        // "1234".
        SystemClipboard.text = "12a3-4 56789";
        TypeAfterClick("key LeftControl down; key V down", "key V up; key LeftControl up");
        Assert.Equal("123456", _entry.text);
        // Copy and cut go back out through the same clipboard.
        Play("key LeftControl down; key A down", "key A up; key X down", "key X up; key LeftControl up");
        Assert.Equal("", _entry.text);
        Assert.Equal("123456", SystemClipboard.text);
    }

    [Fact]
    public void TheCharacterCheckRejectsAndReplacesCharacters()
    {
        var asked = new List<string>();
        // The check gets the text so far, the insertion index and the typed character. Returning
        // '\0' drops the character, anything else is inserted in its place. As '!' is dropped, 'c'
        // is asked about with the same text and index.
        _entry.characterCheck = (text, index, c) =>
        {
            asked.Add(text + "|" + index + "|" + c);
            return c == '!' ? '\0' : char.ToUpperInvariant(c);
        };
        TypeAfterClick("text ab!c");
        Assert.Equal("ABC", _entry.text);
        Assert.Equal(["|0|a", "A|1|b", "AB|2|!", "AB|2|c"], asked);
    }

    [Fact]
    public void ReturnFinishesTheEditAndEscapeBringsBackTheTextItBeganWith()
    {
        TypeAfterClick("text one", "key Return down", "key Return up");
        Assert.False(_entry.isEditing);
        // Finishing is reported before submitting.
        Assert.Equal(["finished one", "submitted one"], _events[^2..]);
        // Return again edits; Escape undoes this edit only.
        Play("key Return down", "key Return up; text  two", "key Escape down", "key Escape up");
        Assert.Equal("one", _entry.text);
        Assert.False(_entry.isEditing);
        Assert.Equal(["finished one", "finished one"], _events.Where(e => e.StartsWith("finished")));
        // Escape reports the restored text as a change and then finishes the edit, without a
        // second submit.
        Assert.Equal("changed one", _events[^2]);
        Assert.Single(_events, e => e.StartsWith("submitted"));
    }

    [Fact]
    public void AMultiLineEntryTakesLineBreaksAndMovesBetweenLines()
    {
        _entry.multiLine = true;
        TypeAfterClick("text abc\\nde", "key UpArrow down", "key UpArrow up; text X", "key End down", "key End up; key DownArrow down",
            "key DownArrow up; text Y");
        // Up keeps the column (2, clamped to the line), End goes to the end of the first line, Down to the end of "de".
        Assert.Equal("abXc\ndeY", _entry.text);
        Play("key Return down", "key Return up");
        Assert.True(_entry.isEditing); // Return is a line break here, not the end of the edit
    }

    /// <summary>
    /// Each row is a kind, the typed text and what remains. A whole number keeps only a leading
    /// minus, and a number also its first point. A person's name loses the leading and the doubled
    /// space and the digit, and gets a capital after a space but not after an apostrophe or hyphen.
    /// A mail address loses the second of two adjacent dots, the second @ and the space.
    /// </summary>
    public static TheoryData<EntryKind, string, string> Kinds => new()
    {
        { EntryKind.AnyText, "a\nb\tc", "ab\tc" },
        { EntryKind.WholeNumber, "-12-3.4x", "-1234" },
        { EntryKind.Number, "-1.2.3,4", "-1.234" },
        { EntryKind.LettersAndDigits, "ab c_9é", "abc9" },
        { EntryKind.PersonName, " anna  o'neil-smith 2", "Anna O'neil-smith " },
        { EntryKind.MailAddress, "a..b@c@d.e f", "a.b@cd.ef" },
        { EntryKind.Secret, "pässwörd", "pässwörd" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindDropsTheCharactersItDoesNotTake(EntryKind kind, string typed, string expected)
    {
        // The secret row keeps its eight characters in text, while the view shows one star for
        // each.
        _entry.kind = kind;
        _entry.BeginEditing();
        _entry.Type(typed);
        Assert.Equal(expected, _entry.text);
        if (kind == EntryKind.Secret)
            Assert.Equal("********", _entry.textView!.text);
    }

    [Fact]
    public void TheCaretGoesWhereTheTextIsPressed()
    {
        _entry.text = "abcdef";
        Frames(1);
        Click(101, 120);
        Assert.Equal(0, _entry.caretIndex);
        // Left aligned from x 100: the third stop lies where the text layout ends "abc".
        float abc = new Engine.Rendering.TextLayout().GetPreferredWidth("abc", _entry.textView!.GetGenerationSettings(Vector2.Zero));
        // Half a unit past the measured end of "abc" is nearest to the stop after the third
        // character.
        Click(100 + abc + 0.5f, 120);
        Assert.Equal(3, _entry.caretIndex);
        // A press beyond the last character puts the caret at the text's length.
        Click(399, 120);
        Assert.Equal(6, _entry.caretIndex);
    }
}
