namespace Kestrine;

/// <summary>
/// The text of one log entry: "[" level "][" local time "][" track info "] " message. The time is
/// "yyyy-MM-dd HH:mm:ss:fff" (milliseconds after a colon), written digit by digit so that an entry costs no
/// culture lookup and, on the file path, no allocation.
/// </summary>
public static class LogEntry
{
    public const int TimeLength = 23;

    /// <summary>The number of characters of the entry, without a line end.</summary>
    public static int Length(string level, string trackInfo, string message) =>
        1 + level.Length + 2 + TimeLength + 2 + trackInfo.Length + 2 + message.Length;

    /// <summary>The whole entry as one text (the console takes it as a message).</summary>
    public static string Format(string level, DateTime time, string trackInfo, string message) =>
        string.Create(Length(level, trackInfo, message), (level, time, trackInfo, message),
            static (span, e) => WriteTo(span, e.level, e.time, e.trackInfo, e.message));

    /// <summary>Writes the entry into exactly <see cref="Length"/> characters.</summary>
    public static void WriteTo(Span<char> into, string level, DateTime time, string trackInfo, string message)
    {
        int n = 0;
        into[n++] = '[';
        level.CopyTo(into[n..]);
        n += level.Length;
        into[n++] = ']';
        into[n++] = '[';
        WriteTime(time, into.Slice(n, TimeLength));
        n += TimeLength;
        into[n++] = ']';
        into[n++] = '[';
        trackInfo.CopyTo(into[n..]);
        n += trackInfo.Length;
        into[n++] = ']';
        into[n++] = ' ';
        message.CopyTo(into[n..]);
    }

    /// <summary>"yyyy-MM-dd HH:mm:ss:fff" into exactly <see cref="TimeLength"/> characters.</summary>
    public static void WriteTime(DateTime t, Span<char> into)
    {
        Digits(into[..4], t.Year);
        into[4] = '-';
        Digits(into.Slice(5, 2), t.Month);
        into[7] = '-';
        Digits(into.Slice(8, 2), t.Day);
        into[10] = ' ';
        Digits(into.Slice(11, 2), t.Hour);
        into[13] = ':';
        Digits(into.Slice(14, 2), t.Minute);
        into[16] = ':';
        Digits(into.Slice(17, 2), t.Second);
        into[19] = ':';
        Digits(into.Slice(20, 3), t.Millisecond);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }
}
