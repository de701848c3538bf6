using System.Globalization;
using System.Runtime.CompilerServices;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    // Protected calls from the host into Lua that are running now (nested through host functions).
    private int _callDepth;
    private bool _closeRequested;
    private CallWatchdog? _watchdog;

    /// <summary>
    /// The longest a call from the host into Lua may run before it is interrupted with a Lua error
    /// ("script call exceeded the time limit of …"); null (the default) lets calls run as long as they do.
    /// While a limit is set the JIT compiler is off: compiled loops never look at the hook that interrupts.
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
            bool wasOn = _watchdog != null;
            _watchdog?.Dispose();
            _watchdog = null;
            if (value is not { } newLimit)
            {
                SetCompiler(on: true);
                return;
            }
            if (!wasOn)
                SetCompiler(on: false);
            lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
            LuaText.PushNotNull(L, "limitText");
            LuaText.PushNotNull(L, "script call exceeded the time limit of "
                + newLimit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
            lua_rawset(L, -3);
            lua_pop(L, 1);
            _watchdog = new CallWatchdog(L, InterruptHook(), newLimit);
        }
    }

    /// <summary>The hook that runs the runtime's interrupt function: LuaJIT's own, taken from debug.sethook.</summary>
    private nint InterruptHook()
    {
        nint L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(L, "installInterrupt");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        ProtectedCall(0, 0);
        nint hook = lua_gethook(L);
        lua_sethook(L, 0, 0, 0);
        if (hook == 0)
            throw new InvalidOperationException("the Lua debug hook is not available");
        return hook;
    }

    private void SetCompiler(bool on)
    {
        nint L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(L, "compiler");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        lua_pushboolean(L, on ? 1 : 0);
        ProtectedCall(1, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnterCall()
    {
        if (_callDepth++ != 0)
            return;
        // A nested error a script caught in an earlier call is not carried into this one.
        _carriedError = null;
        _watchdog?.Begin();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void LeaveCall()
    {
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
