namespace Engine;

/// <summary>
/// The longest text one log line carries. A script can log a string of many megabytes (an error built in a
/// loop, a dumped table); written whole, one line floods the terminal and the log file and is copied into every
/// listener. Longer text keeps its start and ends with a note of how much was left out. The limit leaves room
/// for a message with its whole stack text (an async stack under a test runner is some 16,000 characters).
/// </summary>
public static class LogLineLimit
{
    /// <summary>Characters of text kept in one console line.</summary>
    public const int Characters = 64 * 1024;

    /// <summary>The text itself when it has at most <paramref name="limit"/> characters; else its first
    /// <paramref name="limit"/> characters (a surrogate pair is not split) and the note of the cut.</summary>
    public static string Cut(string text, int limit = Characters)
    {
        if (text.Length <= limit)
            return text;
        int keep = limit;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return string.Concat(text.AsSpan(0, keep), " … [line cut: " + text.Length + " characters, the last "
            + (text.Length - keep) + " left out]");
    }
}
