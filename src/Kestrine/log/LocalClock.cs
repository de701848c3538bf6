using System.Runtime.CompilerServices;

namespace Kestrine;

/// <summary>
/// The local time as <see cref="DateTime.Now"/> gives it, for less: the offset from UTC is looked up once a
/// minute (time zones change their offset only on a whole minute) and added to the UTC time.
/// </summary>
internal static class LocalClock
{
    private sealed record Offset(long Minute, long Ticks);

    private static Offset? _current;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DateTime Now()
    {
        DateTime utc = DateTime.UtcNow;
        long minute = utc.Ticks / TimeSpan.TicksPerMinute;
        var offset = _current;
        if (offset == null || offset.Minute != minute)
        {
            offset = new Offset(minute, TimeZoneInfo.Local.GetUtcOffset(utc).Ticks);
            _current = offset;
        }
        return new DateTime(utc.Ticks + offset.Ticks, DateTimeKind.Local);
    }
}
