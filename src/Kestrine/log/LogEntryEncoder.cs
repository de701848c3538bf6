using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Kestrine;

/// <summary>
/// Writes a log entry (<see cref="LogEntry"/>'s format) straight as UTF-8 bytes into a buffer it reuses. The
/// part before the message ("[" level "][" time "][" track info "] ") stays in the buffer from one entry to
/// the next: it is encoded again only when another level or track-info string comes (mostly they are the
/// same string objects: constants and remembered call sites), the time digits when the millisecond has
/// changed and the date digits when the day has. The bytes are those of the entry's text encoded as UTF-8,
/// text that is not valid UTF-16 included (a lone surrogate becomes U+FFFD). Not thread-safe; the owning
/// log file is used under one lock.
/// </summary>
internal sealed class LogEntryEncoder
{
    private byte[] _bytes = new byte[4 * 1024];

    // What the part before the message in _bytes was written for.
    private string? _level;
    private string? _trackInfo;
    private int _timeAt;
    private int _messageAt;
    private long _dayStartTicks = -1;
    private long _millisecond = -1;

    /// <summary>The entry and its line end, valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(string level, DateTime time, string trackInfo, string message, string lineEnd)
    {
        // Three bytes at most per UTF-16 unit.
        int most = 3 * (level.Length + trackInfo.Length + message.Length + lineEnd.Length) + 6 + LogEntry.TimeLength;
        if (most > _bytes.Length)
        {
            _bytes = new byte[Math.Max(most, 2 * _bytes.Length)];
            _level = null;
        }
        Span<byte> into = _bytes;
        if (!ReferenceEquals(level, _level) || !ReferenceEquals(trackInfo, _trackInfo))
            WritePrefix(level, trackInfo, into);
        WriteTime(time, into.Slice(_timeAt, LogEntry.TimeLength));
        int n = _messageAt + Text(message, into[_messageAt..]);
        foreach (char c in lineEnd)
            into[n++] = (byte)c; // a line end is ASCII
        return into[..n];
    }

    private void WritePrefix(string level, string trackInfo, Span<byte> into)
    {
        int n = 0;
        into[n++] = (byte)'[';
        n += Text(level, into[n..]);
        into[n++] = (byte)']';
        into[n++] = (byte)'[';
        _timeAt = n;
        n += LogEntry.TimeLength;
        into[n++] = (byte)']';
        into[n++] = (byte)'[';
        n += Text(trackInfo, into[n..]);
        into[n++] = (byte)']';
        into[n++] = (byte)' ';
        _messageAt = n;
        _level = level;
        _trackInfo = trackInfo;
        _dayStartTicks = -1; // the time digits are not there yet
        _millisecond = -1;
    }

    private static int Text(ReadOnlySpan<char> text, Span<byte> into)
    {
        // Most log text is ASCII, which converts faster; the rest goes on from the first other character.
        if (Ascii.FromUtf16(text, into, out int ascii) == OperationStatus.Done)
            return ascii;
        Utf8.FromUtf16(text[ascii..], into[ascii..], out _, out int written, replaceInvalidSequences: true);
        return ascii + written;
    }

    /// <summary>"yyyy-MM-dd HH:mm:ss:fff" into exactly <see cref="LogEntry.TimeLength"/> bytes, where they differ.</summary>
    private void WriteTime(DateTime t, Span<byte> into)
    {
        long millisecond = t.Ticks / TimeSpan.TicksPerMillisecond;
        if (millisecond == _millisecond)
            return;
        _millisecond = millisecond;
        long ticksOfDay = t.Ticks - _dayStartTicks;
        if (_dayStartTicks < 0 || (ulong)ticksOfDay >= TimeSpan.TicksPerDay)
        {
            _dayStartTicks = t.Date.Ticks;
            ticksOfDay = t.Ticks - _dayStartTicks;
            var (year, month, day) = t;
            TwoDigits(into, 0, year / 100);
            TwoDigits(into, 2, year % 100);
            into[4] = (byte)'-';
            TwoDigits(into, 5, month);
            into[7] = (byte)'-';
            TwoDigits(into, 8, day);
            into[10] = (byte)' ';
        }
        int milliseconds = (int)(ticksOfDay / TimeSpan.TicksPerMillisecond);
        int seconds = milliseconds / 1000;
        milliseconds -= seconds * 1000;
        int minutes = seconds / 60;
        seconds -= minutes * 60;
        int hours = minutes / 60;
        minutes -= hours * 60;
        TwoDigits(into, 11, hours);
        into[13] = (byte)':';
        TwoDigits(into, 14, minutes);
        into[16] = (byte)':';
        TwoDigits(into, 17, seconds);
        into[19] = (byte)':';
        int hundreds = milliseconds / 100;
        into[20] = (byte)('0' + hundreds);
        TwoDigits(into, 21, milliseconds - hundreds * 100);
    }

    private static ReadOnlySpan<byte> DigitPairs =>
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    private static void TwoDigits(Span<byte> into, int at, int value)
    {
        ReadOnlySpan<byte> pair = DigitPairs.Slice(2 * value, 2);
        into[at] = pair[0];
        into[at + 1] = pair[1];
    }
}
