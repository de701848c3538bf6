namespace Kestrine;

public enum ConsoleKeyKind
{
    /// <summary>A key without a character: arrows, function keys, control chords.</summary>
    None,
    Character,
    Enter,
    Backspace,
    Escape,
}

/// <summary>One key read from the console; <see cref="Char"/> is set for <see cref="ConsoleKeyKind.Character"/>.</summary>
public readonly record struct ConsoleKeyStroke(ConsoleKeyKind Kind, char Char = '\0')
{
    public static ConsoleKeyStroke Of(char c) => new(ConsoleKeyKind.Character, c);
}
