using System.Diagnostics;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// Watches the outermost host call into Lua from a thread of its own. When the call has run longer than
/// the limit, it arms a count hook (lua_sethook is safe from another thread) that runs the runtime's
/// interrupt function at the next instruction; that Lua function raises the error, so no managed frame is
/// unwound. A call that still runs (a script caught the error) is interrupted again after another limit.
/// </summary>
internal sealed class CallWatchdog : IDisposable
{
    private readonly nint _L;
    private readonly nint _hook;
    private readonly long _limitTicks;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private long _startedAt;
    private bool _running;
    private bool _armed;

    public CallWatchdog(nint L, nint hook, TimeSpan limit)
    {
        _L = L;
        _hook = hook;
        Limit = limit;
        _limitTicks = (long)(limit.TotalSeconds * Stopwatch.Frequency);
        _thread = new Thread(Watch) { IsBackground = true, Name = "Lua call watchdog" };
        _thread.Start();
    }

    public TimeSpan Limit { get; }

    public void Begin()
    {
        lock (_gate)
        {
            _startedAt = Stopwatch.GetTimestamp();
            _running = true;
        }
    }

    public void End()
    {
        lock (_gate)
        {
            _running = false;
            if (_armed)
            {
                lua_sethook(_L, 0, 0, 0);
                _armed = false;
            }
        }
    }

    private void Watch()
    {
        TimeSpan tick = TimeSpan.FromTicks(Math.Clamp(Limit.Ticks / 8, TimeSpan.TicksPerMillisecond, 50 * TimeSpan.TicksPerMillisecond));
        while (!_stop.Wait(tick))
        {
            lock (_gate)
            {
                if (!_running || Stopwatch.GetTimestamp() - _startedAt < _limitTicks)
                    continue;
                lua_sethook(_L, _hook, LUA_MASKCOUNT, 1);
                _armed = true;
                _startedAt = Stopwatch.GetTimestamp();
            }
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _stop.Dispose();
    }
}
