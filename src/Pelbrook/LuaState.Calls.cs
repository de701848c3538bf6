using System.Globalization;
using System.Runtime.CompilerServices;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    // Protected calls from the host into Lua that are running now (nested through host functions).
    private int _callDepth;

    internal int CallDepth => _callDepth;
    private bool _closeRequested;
    private CallWatchdog? _watchdog;

    /// <summary>
    /// The longest a call from the host into Lua may run before it is interrupted with a Lua error
    /// ("script call exceeded the time limit of …") and the traceback of where it was; null (the default)
    /// lets calls run as long as they do. The compiler stays on: a library whose compiled code checks hooks
    /// (see <see cref="LuaRuntime.ChecksHooksInCompiledCode"/>) is interrupted inside compiled loops too.
    /// A call that still runs <see cref="CallGracePeriod"/> past the limit raises <see cref="CallOverran"/>.
    /// </summary>
    public TimeSpan? CallTimeLimit
    {
        get => _watchdog?.Limit;
        set
        {
            if (value is { } limit && limit <= TimeSpan.Zero)
                throw new ArgumentOutOfRangeException(nameof(value), "the call time limit must be positive");
            if (value == _watchdog?.Limit)
                return;
            if (_callDepth > 0)
                throw new InvalidOperationException("the call time limit cannot change while Lua runs");
            nint L = this.L;
            _watchdog?.Dispose();
            _watchdog = null;
            if (value is not { } newLimit)
                return;
            lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
            LuaText.PushNotNull(L, "limitText");
            LuaText.PushNotNull(L, "script call exceeded the time limit of " + Seconds(newLimit) + " s");
            lua_rawset(L, -3);
            lua_pop(L, 1);
            TimeSpan grace = GracePeriodFor(newLimit);
            _watchdog = new CallWatchdog(L, _hook, _hookCell, newLimit, grace, (_scriptHookMask, _scriptHookCount),
                ran => ReportOverrun(newLimit, grace, ran));
        }
    }

    /// <summary>How long past its limit a call that cannot be interrupted may run: half the limit, from 1 s to 5 s.</summary>
    public static TimeSpan GracePeriodFor(TimeSpan limit) =>
        TimeSpan.FromTicks(Math.Clamp(limit.Ticks / 2, TimeSpan.TicksPerSecond, 5 * TimeSpan.TicksPerSecond));

    /// <summary>The grace period of the limit in force, or null without a limit.</summary>
    public TimeSpan? CallGracePeriod => _watchdog?.Grace;

    /// <summary>
    /// Raised once, on the watchdog's thread, for a call that runs past its limit and its grace period: the
    /// interrupt cannot reach it (a long C function such as a pattern search, or compiled code of a library
    /// that does not check hooks). The argument is the one-line error. Without a handler the line is logged;
    /// the player's handler also saves what it can and ends the run.
    /// </summary>
    public static event Action<string>? CallOverran;

    // The outermost host call into Lua that runs now, for the overrun's line: a function's name or a chunk's.
    internal string? OuterCallName;

    private void ReportOverrun(TimeSpan limit, TimeSpan grace, TimeSpan ran)
    {
        string call = OuterCallName is { Length: > 0 } name ? "the Lua call " + name.TrimStart('@', '=') : "a host call into Lua";
        string line = call + " has run for " + Seconds(ran) + " s, past its time limit of " + Seconds(limit)
            + " s and the grace period of " + Seconds(grace) + " s: it cannot be interrupted (a long C function such as a"
            + " pattern search, or compiled code of a LuaJIT that does not check hooks)";
        Action<string>? handler = CallOverran;
        if (handler == null)
        {
            LuaLog.LogError(line);
            return;
        }
        handler(line);
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    // The collector's threshold while the host runs (see CollectorGate): null where the layout is not known.
    private ulong* _collectorThreshold;
    private ulong _collectorSaved;

    private void HoldCollector()
    {
        _collectorThreshold = CollectorGate.ThresholdOf(_L);
        if (_collectorThreshold == null)
            return;
        _collectorSaved = *_collectorThreshold;
        *_collectorThreshold = CollectorGate.Held;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnterCall()
    {
        ulong* threshold = _collectorThreshold;
        if (threshold != null)
            *threshold = _collectorSaved;
        if (_callDepth++ != 0)
            return;
        // A nested error a script caught in an earlier call is not carried into this one.
        _carriedError = null;
        _watchdog?.Begin();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void LeaveCall()
    {
        ulong* threshold = _collectorThreshold;
        if (threshold != null)
        {
            _collectorSaved = *threshold;
            *threshold = CollectorGate.Held;
        }
        if (--_callDepth == 0 && _watchdog != null)
            _watchdog.End();
    }

    /// <summary>Ends a host call into Lua: puts the stack back, then closes the state if a close waited for the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndCall(int top)
    {
        lua_settop(_L, top);
        if (_closeRequested)
            CloseIfIdle();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CloseIfIdle()
    {
        if (_callDepth == 0)
            Dispose();
    }
}
