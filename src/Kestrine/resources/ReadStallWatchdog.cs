namespace Kestrine;

/// <summary>
/// Watches a blocking read loop from a timer: when the loop has not reported progress for the stall time, the
/// abort action runs (it disposes the response, which makes the blocked read fail). The read loop pays one
/// field write per chunk.
/// </summary>
internal sealed class ReadStallWatchdog : IDisposable
{
    private readonly Action _abort;
    private readonly long _stallTicks;
    private readonly Timer _timer;
    private long _progress;
    private long _seenProgress = -1;
    private long _seenAt;
    private int _fired;

    public ReadStallWatchdog(TimeSpan stall, Action abort)
    {
        _abort = abort;
        _stallTicks = (long)(stall.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        _seenAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var period = TimeSpan.FromMilliseconds(Math.Clamp(stall.TotalMilliseconds / 4, 10, 1000));
        _timer = new Timer(static s => ((ReadStallWatchdog)s!).Check(), this, period, period);
    }

    /// <summary>True once the watchdog has aborted the read.</summary>
    public bool Fired => Volatile.Read(ref _fired) != 0;

    /// <summary>Called by the read loop with a value that grows while bytes arrive.</summary>
    public void Report(long progress) => Volatile.Write(ref _progress, progress);

    private void Check()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long progress = Volatile.Read(ref _progress);
        if (progress != _seenProgress)
        {
            _seenProgress = progress;
            _seenAt = now;
            return;
        }
        if (now - _seenAt < _stallTicks || Interlocked.Exchange(ref _fired, 1) != 0)
            return;
        try
        {
            _abort();
        }
        catch (Exception)
        {
            // The reader sees the failure through its own read; nothing more to do here.
        }
    }

    public void Dispose() => _timer.Dispose();
}
