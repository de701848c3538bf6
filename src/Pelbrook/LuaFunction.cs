using System.Runtime.CompilerServices;
using Pelbrook.Binding;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// A handle on a Lua function. Each call is a protected call with the traceback handler: a Lua error comes
/// back as a <see cref="LuaException"/> with message and traceback. The typed calls push their arguments
/// without boxing and allocate nothing.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference, string? name = null) : base(state, reference) => Name = name;

    /// <summary>The name the function was looked up by, if any; names the call in the watchdog's overrun line.</summary>
    public string? Name { get; internal set; }

    /// <summary>Calls with any host values and returns every result as a host value (numbers as double).</summary>
    public object?[] Call(params object?[]? args)
    {
        nint L = Begin(out LuaState s, out int top);
        // A null array counts as no arguments. Overload resolution prefers a fixed overload where
        // one fits, so Call(5) discards the results instead of returning them.
        int n = args?.Length ?? 0;
        if (n > 0)
        {
            // The argument count is up to the caller here, so stack room is requested before the
            // pushes; the fixed forms push four at most.
            lua_checkstack(L, n + 2);
            foreach (object? a in args!)
                LuaStack.PushAny(L, a);
        }
        s.FinishCall(top, n, LUA_MULTRET);
        // The handler stays at top + 1 and the results replace the function from top + 2. With top
        // = 3 and two results, the stack ends at 6, and 6 - 3 - 1 = 2.
        int results = lua_gettop(L) - top - 1;
        if (results <= 0)
        {
            s.EndCall(top);
            return [];
        }
        var values = new object?[results];
        for (int i = 0; i < results; i++)
            values[i] = LuaStack.ToAny(L, top + 2 + i);
        // Conversion has to be finished by now, because EndCall drops the slots and may close the
        // state if a close was waiting.
        s.EndCall(top);
        return values;
    }

    public void Call()
    {
        nint L = Begin(out LuaState s, out int top);
        s.FinishCall(top, 0, 0);
        s.EndCall(top);
    }

    public void Call(int a)
    {
        nint L = Begin(out LuaState s, out int top);
        lua_pushnumber(L, a);
        s.FinishCall(top, 1, 0);
        s.EndCall(top);
    }

    public void Call(float a)
    {
        nint L = Begin(out LuaState s, out int top);
        // The float widens to a Lua double, so 0.1f arrives as about 0.100000001 and does not
        // equal Lua's 0.1.
        lua_pushnumber(L, a);
        s.FinishCall(top, 1, 0);
        s.EndCall(top);
    }

    public void Call(float a, float b)
    {
        nint L = Begin(out LuaState s, out int top);
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        s.FinishCall(top, 2, 0);
        s.EndCall(top);
    }

    public void Call(int a, float b)
    {
        nint L = Begin(out LuaState s, out int top);
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        s.FinishCall(top, 2, 0);
        s.EndCall(top);
    }

    public void Call(int a, bool b)
    {
        nint L = Begin(out LuaState s, out int top);
        lua_pushnumber(L, a);
        // Pushed as a boolean because Lua treats the number 0 as true.
        lua_pushboolean(L, b ? 1 : 0);
        s.FinishCall(top, 2, 0);
        s.EndCall(top);
    }

    public void Call(int a, float b, float c)
    {
        nint L = Begin(out LuaState s, out int top);
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        lua_pushnumber(L, c);
        s.FinishCall(top, 3, 0);
        s.EndCall(top);
    }

    public void Invoke<T1>(T1 a1)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        s.FinishCall(top, 1, 0);
        s.EndCall(top);
    }

    public void Invoke<T1, T2>(T1 a1, T2 a2)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        LuaStack.PushValue(L, a2);
        s.FinishCall(top, 2, 0);
        s.EndCall(top);
    }

    public void Invoke<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        LuaStack.PushValue(L, a2);
        LuaStack.PushValue(L, a3);
        s.FinishCall(top, 3, 0);
        s.EndCall(top);
    }

    public void Invoke<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        LuaStack.PushValue(L, a2);
        LuaStack.PushValue(L, a3);
        LuaStack.PushValue(L, a4);
        s.FinishCall(top, 4, 0);
        s.EndCall(top);
    }

    /// <summary>
    /// Calls method-style with <paramref name="self"/> as the only argument, pushed straight from its registry
    /// reference: the per-frame path of tables that drive scene objects. Nil when the handle is disposed.
    /// </summary>
    public void CallMethod(LuaTable self)
    {
        nint L = Begin(out LuaState s, out int top);
        // The number has meaning only in its own state's registry, so self must belong to the same
        // state as this function.
        int selfRef = self.Reference;
        if (selfRef > 0)
            lua_rawgeti(L, LUA_REGISTRYINDEX, selfRef);
        else
            lua_pushnil(L);
        s.FinishCall(top, 1, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls without arguments and converts the first result to <typeparamref name="R"/>.</summary>
    public R? InvokeResult<R>()
    {
        nint L = Begin(out LuaState s, out int top);
        // Asking for exactly one result makes Lua pad with nil or drop extras, so the slot at top
        // + 2 is always filled.
        s.FinishCall(top, 0, 1);
        return Result<R>(L, s, top);
    }

    /// <summary>
    /// R cannot be inferred from the arguments, so callers spell out every type, as in
    /// InvokeResult&lt;int, string&gt;(5).
    /// </summary>
    public R? InvokeResult<T1, R>(T1 a1)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        s.FinishCall(top, 1, 1);
        return Result<R>(L, s, top);
    }

    public R? InvokeResult<T1, T2, R>(T1 a1, T2 a2)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        LuaStack.PushValue(L, a2);
        s.FinishCall(top, 2, 1);
        return Result<R>(L, s, top);
    }

    public R? InvokeResult<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        nint L = Begin(out LuaState s, out int top);
        LuaStack.PushValue(L, a1);
        LuaStack.PushValue(L, a2);
        LuaStack.PushValue(L, a3);
        s.FinishCall(top, 3, 1);
        return Result<R>(L, s, top);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private nint Begin(out LuaState s, out int top)
    {
        nint L = Live(out s);
        if (s.CallDepth == 0)
            s.OuterCallName = Name;
        top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.TracebackRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        return L;
    }

    private static R? Result<R>(nint L, LuaState s, int top)
    {
        R? r = LuaValueReader.Read<R>(L, top + 2);
        s.EndCall(top);
        return r;
    }

    /// <summary>
    /// Prints LUA_NOREF for a dead handle instead of throwing.
    /// </summary>
    public override string ToString() => "LuaFunction(" + Reference + ")";
}
