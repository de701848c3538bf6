using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    private Behaviour? _waitRunner;

    /// <summary>The component whose frame routines run the script waits.</summary>
    public Behaviour? WaitRunner => _waitRunner;

    /// <summary>
    /// Registers the script-side wait functions, run as frame routines of <paramref name="runner"/>:
    /// <c>RunCoroutine(f, ...)</c>, <c>EndCoroutine(co)</c>, and inside a coroutine
    /// <c>WaitGameSeconds(t)</c>, <c>WaitFixedStep()</c>, <c>WaitFrameEnd()</c> and
    /// <c>Yield(o)</c> for an engine wait object (a web request, a custom wait, a routine; nil: one frame).
    /// </summary>
    public void RegisterWaitFunctions(Behaviour runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        _waitRunner = runner;
        nint L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, InstallWaitsRef);
        lua_createtable(L, 0, 4);
        AddHostField(L, "seconds", &WaitSeconds);
        AddHostField(L, "fixed", &WaitFixed);
        AddHostField(L, "endOfFrame", &WaitEndOfFrame);
        AddHostField(L, "object", &WaitObject);
        ProtectedCall(1, 0);
    }

    private void AddHostField(nint L, string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        LuaText.PushNotNull(L, name);
        PushHostFunction(fn);
        lua_rawset(L, -3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WaitSeconds(nint L) => Wait(L, new WaitGameSeconds((float)lua_tonumber(L, 2)));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WaitFixed(nint L) => Wait(L, WaitFixedStep.Instance);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WaitEndOfFrame(nint L) => Wait(L, WaitFrameEnd.Instance);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WaitObject(nint L)
    {
        object? o = lua_type(L, 2) == LUA_TUSERDATA ? LuaStack.RawObject(L, 2) : null;
        return Wait(L, o);
    }

    /// <summary>Holds the coroutine at argument 1 and resumes it from a routine once <paramref name="wait"/> is over.</summary>
    private static int Wait(nint L, object? wait)
    {
        try
        {
            LuaState s = Of(L);
            Behaviour runner = s._waitRunner ?? throw new InvalidOperationException("the wait functions have no component to run on");
            if (!runner.isActiveAndEnabled)
                throw new InvalidOperationException("the wait functions' component " + runner + " is not active");
            lua_pushvalue(L, 1);
            int co = luaL_ref(L, LUA_REGISTRYINDEX);
            runner.StartRoutine(ResumeAfter(s, wait, co));
            return 0;
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
    }

    private static IEnumerator ResumeAfter(LuaState s, object? wait, int co)
    {
        try
        {
            yield return wait;
            if (!s.IsClosed)
                s.Resume(co);
        }
        finally
        {
            if (!s.IsClosed)
                luaL_unref(s._L, LUA_REGISTRYINDEX, co);
        }
    }

    /// <summary>Resumes a waiting coroutine; its error comes back as a <see cref="LuaException"/> with its traceback.</summary>
    private void Resume(int co)
    {
        nint L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, ResumeRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, co);
        ProtectedCall(1, 1);
        string? error = lua_type(L, -1) == LUA_TSTRING ? LuaText.ToString(L, -1) : null;
        EndCall(top);
        if (error != null)
            throw LuaException.FromHandlerText(error);
    }
}
