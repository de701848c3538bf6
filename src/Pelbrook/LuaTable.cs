using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>A handle on a Lua table, read and written by field name or index with its metatable honoured.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    /// <summary>A field as a host value (numbers as double, tables and functions as new handles).</summary>
    public object? this[string key]
    {
        get
        {
            nint L = PushGetField(out int top, key);
            object? v = LuaStack.ToAny(L, -1);
            _state!.EndCall(top);
            return v;
        }
        set => SetField(L => LuaText.PushNotNull(L, key), value);
    }

    public object? this[int index]
    {
        get
        {
            nint L = PushGetField(out int top, null, index);
            object? v = LuaStack.ToAny(L, -1);
            _state!.EndCall(top);
            return v;
        }
        set => SetField(L => lua_pushnumber(L, index), value);
    }

    /// <summary>A field converted to <typeparamref name="T"/>, or default when it is missing or of another kind.</summary>
    public T? Get<T>(string key)
    {
        nint L = PushGetField(out int top, key);
        T? v = LuaValueReader.Read<T>(L, -1);
        _state!.EndCall(top);
        return v;
    }

    /// <summary>A function field as a new handle (the caller disposes it), or null.</summary>
    public LuaFunction? GetFunction(string key)
    {
        nint L = PushGetField(out int top, key);
        LuaFunction? f = LuaStack.ToFunction(L, -1);
        _state!.EndCall(top);
        return f;
    }

    /// <summary>The length of the array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            nint L = Live(out _);
            lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    private nint PushGetField(out int top, string? key, int index = 0)
    {
        nint L = Live(out LuaState s);
        top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.GetFieldRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        if (key != null)
            LuaText.PushNotNull(L, key);
        else
            lua_pushnumber(L, index);
        s.ProtectedCall(2, 1);
        return L;
    }

    private void SetField(Action<nint> pushKey, object? value)
    {
        nint L = Live(out LuaState s);
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.SetFieldRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        pushKey(L);
        LuaStack.PushAny(L, value);
        s.ProtectedCall(3, 0);
        _state!.EndCall(top);
    }

    public override string ToString() => "LuaTable(" + Reference + ")";
}
