using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    private readonly Dictionary<string, LuaFunction> _functions = new();
    private string? _lastFunctionName;
    private LuaFunction? _lastFunction;
    private readonly ConcurrentQueue<int> _releasedReferences = new();

    /// <summary>
    /// The global function <paramref name="name"/> (a dotted path reaches into tables), cached by name; null
    /// when there is none, which is logged as "Lua function {name} not exists" when <paramref name="beLogMiss"/>.
    /// The handle belongs to the cache: a holder that disposes it only makes the next lookup fetch it anew.
    /// </summary>
    public LuaFunction? GetFunction(string name, bool beLogMiss = true)
    {
        LuaFunction? last = _lastFunction;
        if (last != null && ReferenceEquals(name, _lastFunctionName) && last.Reference > 0)
            return last;
        return LookUpFunction(name, beLogMiss);
    }

    private LuaFunction? LookUpFunction(string name, bool beLogMiss)
    {
        if (_functions.TryGetValue(name, out LuaFunction? cached) && cached.Reference > 0)
        {
            _lastFunctionName = name;
            _lastFunction = cached;
            return cached;
        }
        nint L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, ResolveRef);
        LuaText.PushNotNull(L, name);
        ProtectedCall(1, 1);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            EndCall(top);
            _functions.Remove(name);
            if (beLogMiss)
                LuaLog.LogWarning("Lua function " + name + " not exists");
            return null;
        }
        var f = new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX), name);
        EndCall(top);
        _functions[name] = f;
        _lastFunctionName = name;
        _lastFunction = f;
        return f;
    }

    /// <summary>Runs the protected call that a handle prepared (handler at top + 1, then function and arguments).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void FinishCall(int top, int nargs, int nresults)
    {
        EnterCall();
        int status = lua_pcall(_L, nargs, nresults, top + 1);
        LeaveCall();
        if (status != 0)
            ThrowCallError(top, status);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowCallError(int top, int status)
    {
        LuaException e = ErrorAt(-1, status);
        EndCall(top);
        throw e;
    }

    /// <summary>A registry reference whose handle was collected undisposed; released on the main thread later.</summary>
    internal void QueueRelease(int reference) => _releasedReferences.Enqueue(reference);

    private void ReleaseQueuedReferences()
    {
        while (_releasedReferences.TryDequeue(out int r))
            luaL_unref(_L, LUA_REGISTRYINDEX, r);
    }
}
