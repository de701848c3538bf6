using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Sleeps to a point on the stopwatch's clock with the kernel's monotonic clock and an absolute deadline, after
/// asking for the smallest timer slack for the calling thread: on Linux the thread then wakes within some tens of
/// microseconds of the deadline instead of up to a millisecond late, so that a frame needs little or no spin
/// before it. Elsewhere, or if the calls fail, <see cref="Until"/> returns false and the caller sleeps its own way.
/// </summary>
internal static partial class PreciseSleep
{
    private const int ClockMonotonic = 1, TimerAbsoluteTime = 1, SetTimerSlack = 29;

    [ThreadStatic] private static bool _slackSet;
    private static bool _unavailable = !OperatingSystem.IsLinux() || Stopwatch.Frequency != 1_000_000_000;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, nint remain);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int Prctl(int option, nuint value, nuint a, nuint b, nuint c);

    /// <summary>False where the precise sleep is known not to work (not Linux, or a clock other than the monotonic one's nanoseconds).</summary>
    public static bool available => !_unavailable;

    /// <summary>Sleeps until the stopwatch reads <paramref name="timestamp"/> (or a signal wakes the thread); false when it cannot.</summary>
    public static bool Until(long timestamp)
    {
        if (_unavailable)
            return false;
        try
        {
            if (!_slackSet)
            {
                // One nanosecond of slack: the kernel's default lets a timer fire up to 50 µs late.
                Prctl(SetTimerSlack, 1, 0, 0, 0);
                _slackSet = true;
            }
            // On Linux the stopwatch counts nanoseconds of the monotonic clock.
            var request = new TimeSpec { seconds = timestamp / 1_000_000_000, nanoseconds = timestamp % 1_000_000_000 };
            ClockNanosleep(ClockMonotonic, TimerAbsoluteTime, request, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
