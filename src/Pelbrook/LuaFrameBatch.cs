using Engine;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// Runs the frame hooks of one state's <see cref="ILuaBatchedBehaviour"/>s: a run of them next to each other
/// in a hook's list costs one call into Lua, whose loop calls each function with its table. The Lua side keeps
/// the (function, table) pairs of each hook in an array that the engine keeps in step with the list. A Lua
/// error in one entry is logged as the engine logs a failing hook, and the run goes on with the next entry.
/// </summary>
public sealed class LuaFrameBatch : FrameBatch
{
    private readonly LuaState _state;
    private readonly int _runRef, _tracebackRef, _closeHolesRef, _clearRef;
    private readonly int[] _functionsRef = new int[3], _selvesRef = new int[3];

    private LuaFrameBatch(LuaState state)
    {
        _state = state;
        nint L = state.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.RuntimeRef);
        LuaText.PushNotNull(L, "newFrameBatch");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        state.ProtectedCall(0, 1);
        _runRef = FieldRef(L, "run");
        _tracebackRef = FieldRef(L, "traceback");
        _closeHolesRef = FieldRef(L, "closeHoles");
        _clearRef = FieldRef(L, "clear");
        for (int hook = 0; hook < 3; hook++)
        {
            _functionsRef[hook] = ElementRef(L, "fns", hook + 1);
            _selvesRef[hook] = ElementRef(L, "selves", hook + 1);
        }
        lua_settop(L, top);
    }

    /// <summary>The batch of <paramref name="state"/>, made on first use.</summary>
    public static LuaFrameBatch Of(LuaState state) => state.FrameBatch ??= new LuaFrameBatch(state);

    protected override void Append(BatchedHook hook, int index, Behaviour behaviour)
    {
        if (_state.IsClosed)
            return;
        nint L = _state.L;
        int top = lua_gettop(L);
        int h = (int)hook;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionsRef[h]);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _selvesRef[h]);
        if (behaviour is ILuaBatchedBehaviour driven && driven.TryGetFrameCall(hook, out LuaFunction? function, out LuaTable? self)
            && function is { Reference: > 0 } && function.State == _state && self is { Reference: > 0 } && self.State == _state)
        {
            function.Push();
            lua_rawseti(L, top + 1, index + 1);
            self.Push();
        }
        else
        {
            // A place that calls nothing: no function, and a self that is not the false of a vacated place.
            lua_pushboolean(L, 0);
            lua_rawseti(L, top + 1, index + 1);
            lua_pushboolean(L, 1);
        }
        lua_rawseti(L, top + 2, index + 1);
        lua_settop(L, top);
    }

    protected override void Vacate(BatchedHook hook, int index)
    {
        if (_state.IsClosed)
            return;
        nint L = _state.L;
        int h = (int)hook;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionsRef[h]);
        lua_pushboolean(L, 0);
        lua_rawseti(L, -2, index + 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _selvesRef[h]);
        lua_pushboolean(L, 0);
        lua_rawseti(L, -2, index + 1);
        lua_pop(L, 2);
    }

    protected override void CloseHoles(BatchedHook hook, int length) => CallOnArrays(_closeHolesRef, hook, length);

    protected override void Clear(BatchedHook hook, int length) => CallOnArrays(_clearRef, hook, length);

    protected override bool Run(BatchedHook hook, int first, int last)
    {
        LuaState s = _state;
        if (s.IsClosed)
            return false;
        int h = (int)hook;
        int from = first + 1, to = last + 1;
        while (true)
        {
            try
            {
                RunRange(s, h, from, to);
                return true;
            }
            catch (LuaException e)
            {
                ConsoleLog.LogException(e);
            }
            if (s.IsClosed)
                return true;
            from = FailedAt(s, h) + 1;
            if (from > to)
                return true;
        }
    }

    private static readonly string[] RunNames = Enum.GetNames<BatchedHook>().Select(n => "the " + n + " functions of Lua components").ToArray();

    private void RunRange(LuaState s, int hook, int from, int to)
    {
        nint L = s.L;
        if (s.CallDepth == 0)
            s.OuterCallName = RunNames[hook];
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _runRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionsRef[hook]);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _selvesRef[hook]);
        lua_pushinteger(L, from);
        lua_pushinteger(L, to);
        s.FinishCall(top, 4, 0);
        s.EndCall(top);
    }

    /// <summary>The array index of the entry whose call failed.</summary>
    private int FailedAt(LuaState s, int hook)
    {
        nint L = s.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionsRef[hook]);
        lua_rawgeti(L, -1, 0);
        int at = (int)lua_tointeger(L, -1);
        lua_pop(L, 2);
        return at;
    }

    private void CallOnArrays(int functionRef, BatchedHook hook, int length)
    {
        if (_state.IsClosed)
            return;
        nint L = _state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionsRef[(int)hook]);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _selvesRef[(int)hook]);
        lua_pushinteger(L, length);
        _state.ProtectedCall(3, 0);
    }

    private static int FieldRef(nint L, string name)
    {
        LuaText.PushNotNull(L, name);
        lua_rawget(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private static int ElementRef(nint L, string name, int index)
    {
        LuaText.PushNotNull(L, name);
        lua_rawget(L, -2);
        lua_rawgeti(L, -1, index);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        return reference;
    }
}
