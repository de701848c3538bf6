using System.Diagnostics;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// Watches the outermost host call into Lua from a thread of its own. Once the call has run past the limit,
/// it writes the number of the arming into the runtime's native cell and arms a count hook of 1
/// (lua_sethook is safe from another thread): from then on every Lua instruction of that call, compiled
/// code included where the library checks hooks, raises the limit error, until the call returns and
/// <see cref="End"/> disarms. A call that is still running a grace period later cannot be interrupted (a
/// long C function, or compiled code of a library that does not check hooks): <see cref="Overran"/> is
/// raised once for it, on the watchdog's thread.
/// </summary>
/// <remarks>
/// The main thread's side costs two plain writes per call: a serial number that is odd while a call runs.
/// The watchdog times a call from the tick at which it first saw its serial, so the interrupt comes
/// between the limit and the limit plus one tick (an eighth of the limit, at most 50 ms) after the start.
/// </remarks>
internal sealed unsafe class CallWatchdog : IDisposable
{
    private readonly nint _L;
    private readonly nint _hook;
    private readonly int* _cell;
    private readonly long _limitTicks, _graceTicks;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly Action<TimeSpan> _overran;
    private int _serial;
    private volatile bool _armed;
    private int _arming;
    private int _scriptMask, _scriptCount;

    public CallWatchdog(nint L, nint hook, int* cell, TimeSpan limit, TimeSpan grace, (int Mask, int Count) scriptHook,
        Action<TimeSpan> overran)
    {
        _L = L;
        _hook = hook;
        _cell = cell;
        Limit = limit;
        Grace = grace;
        _limitTicks = (long)(limit.TotalSeconds * Stopwatch.Frequency);
        _graceTicks = (long)(grace.TotalSeconds * Stopwatch.Frequency);
        (_scriptMask, _scriptCount) = scriptHook;
        _overran = overran;
        _thread = new Thread(Watch) { IsBackground = true, Name = "Lua call watchdog" };
        _thread.Start();
    }

    public TimeSpan Limit { get; }

    /// <summary>How long past the limit a call that cannot be interrupted may go on before <see cref="Overran"/>.</summary>
    public TimeSpan Grace { get; }

    public void Begin()
    {
        Volatile.Write(ref _serial, _serial + 1);
        if (_armed)
            Disarm();
    }

    public void End()
    {
        Volatile.Write(ref _serial, _serial + 1);
        if (_armed)
            Disarm();
    }

    /// <summary>The hook a script set (through debug.sethook); kept under the arming while the watchdog holds the hook.</summary>
    public void SetScriptHook(int mask, int count)
    {
        lock (_gate)
        {
            _scriptMask = mask;
            _scriptCount = count;
            if (!_armed)
                lua_sethook(_L, mask != 0 ? _hook : 0, mask, count);
        }
    }

    private void Disarm()
    {
        lock (_gate)
            DisarmLocked();
    }

    private void DisarmLocked()
    {
        if (!_armed)
            return;
        *_cell = 0;
        lua_sethook(_L, _scriptMask != 0 ? _hook : 0, _scriptMask, _scriptCount);
        _armed = false;
    }

    private void Arm(int serial)
    {
        lock (_gate)
        {
            if (Volatile.Read(ref _serial) != serial)
                return;
            if (!_armed)
            {
                *_cell = ++_arming == 0 ? ++_arming : _arming;
                _armed = true;
            }
            // Again at every tick: a hook a script swapped in since then is replaced.
            lua_sethook(_L, _hook, LUA_MASKCOUNT, 1);
            Interlocked.MemoryBarrier();
            // The call may have ended between the check above and the arming; its End saw no arming.
            if (Volatile.Read(ref _serial) != serial)
                DisarmLocked();
        }
    }

    private void Watch()
    {
        TimeSpan tick = TimeSpan.FromTicks(Math.Clamp(Limit.Ticks / 8, TimeSpan.TicksPerMillisecond, 50 * TimeSpan.TicksPerMillisecond));
        int seen = 0;
        long seenAt = 0;
        bool reported = false;
        while (!_stop.Wait(tick))
        {
            int serial = Volatile.Read(ref _serial);
            long now = Stopwatch.GetTimestamp();
            if ((serial & 1) == 0)
                continue;
            if (serial != seen)
            {
                seen = serial;
                seenAt = now;
                reported = false;
                continue;
            }
            long ran = now - seenAt;
            if (ran >= _limitTicks)
                Arm(serial);
            if (!reported && ran >= _limitTicks + _graceTicks)
            {
                reported = true;
                _overran(TimeSpan.FromSeconds((double)ran / Stopwatch.Frequency));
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
