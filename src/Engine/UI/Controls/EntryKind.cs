namespace Engine.UI;

/// <summary>What a text entry accepts, character by character.</summary>
public enum EntryKind
{
    /// <summary>Any character (line breaks only in a multi-line entry).</summary>
    AnyText,

    /// <summary>Digits, with one minus sign in front.</summary>
    WholeNumber,

    /// <summary>Digits, one minus sign in front and one decimal point.</summary>
    Number,

    /// <summary>The letters a to z, A to Z and the digits.</summary>
    LettersAndDigits,

    /// <summary>Letters of any script, single spaces between words, apostrophes and hyphens; each word starts upper case.</summary>
    PersonName,

    /// <summary>The characters of a mail address, with one '@' and no two dots in a row.</summary>
    MailAddress,

    /// <summary>Any character, shown as the mask character.</summary>
    Secret,
}

/// <summary>
/// Checks one character about to be added to a text entry's <paramref name="text"/> at <paramref name="index"/>:
/// returns the character to insert (the same or another), or '\0' to drop it.
/// </summary>
public delegate char CharacterCheck(string text, int index, char added);

/// <summary>The per-character rules of the entry kinds.</summary>
public static class EntryRules
{
    private const string MailSymbols = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>The character <paramref name="kind"/> lets in at <paramref name="index"/> of <paramref name="text"/>, or '\0'.</summary>
    public static char Filter(EntryKind kind, string text, int index, char c, bool multiLine)
    {
        if (c == '\n')
            return multiLine && kind is EntryKind.AnyText or EntryKind.Secret ? c : '\0';
        if (char.IsControl(c) && c != '\t')
            return '\0';
        char before = index > 0 ? text[index - 1] : '\0';
        switch (kind)
        {
            case EntryKind.WholeNumber:
                if (char.IsAsciiDigit(c))
                    return index == 0 && text.StartsWith('-') ? '\0' : c;
                return c == '-' && index == 0 && !text.StartsWith('-') ? c : '\0';
            case EntryKind.Number:
                if (c is '.' or ',')
                    return text.Contains('.') || (index == 0 && text.StartsWith('-')) ? '\0' : '.';
                goto case EntryKind.WholeNumber;
            case EntryKind.LettersAndDigits:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case EntryKind.PersonName:
                if (char.IsLetter(c))
                    return index == 0 || before == ' ' ? char.ToUpperInvariant(c) : c;
                if (c == ' ')
                    return index > 0 && before != ' ' && (index >= text.Length || text[index] != ' ') ? c : '\0';
                return c is '\'' or '-' && char.IsLetter(before) ? c : '\0';
            case EntryKind.MailAddress:
                if (c == '@')
                    return text.Contains('@') ? '\0' : c;
                if (c == '.')
                    return before == '.' || (index < text.Length && text[index] == '.') ? '\0' : c;
                return char.IsAsciiLetterOrDigit(c) || MailSymbols.Contains(c) ? c : '\0';
            default:
                return c;
        }
    }
}
