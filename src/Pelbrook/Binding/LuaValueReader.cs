/*
 * Picks a conversion by comparing T with a short list of types, and leaves any other T to
 * LuaStack.ToAny and a type test. A mismatch yields default rather than an error, so for int a
 * caller cannot tell nil from 0.
 */
using System.Numerics;
using Engine;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Binding;

/// <summary>Reads a stack slot as a host value of a type known at compile time; default when the kinds differ.</summary>
public static class LuaValueReader
{
    public static T? Read<T>(nint L, int i)
    {
        int t = lua_type(L, i);
        if (typeof(T) == typeof(int))
            return t == LUA_TNUMBER ? (T)(object)LuaStack.ToInt(L, i) : default;
        if (typeof(T) == typeof(float))
            return t == LUA_TNUMBER ? (T)(object)LuaStack.ToFloat(L, i) : default;
        if (typeof(T) == typeof(double))
            return t == LUA_TNUMBER ? (T)(object)LuaStack.ToDouble(L, i) : default;
        // No kind check here: Lua truthiness decides, so nil gives false while the number 0 gives
        // true.
        if (typeof(T) == typeof(bool))
            return (T)(object)LuaStack.ToBoolean(L, i);
        if (typeof(T) == typeof(long))
            return t is LUA_TNUMBER or LUA_TCDATA ? (T)(object)LuaStack.ToInt64(L, i) : default;
        if (typeof(T) == typeof(string))
            return t is LUA_TSTRING or LUA_TNUMBER ? (T)(object)LuaStack.ToString(L, i)! : default;
        if (typeof(T) == typeof(Vector2))
            return t == LUA_TTABLE ? (T)(object)LuaStack.ToVector2(L, i) : default;
        if (typeof(T) == typeof(Vector3))
            return t == LUA_TTABLE ? (T)(object)LuaStack.ToVector3(L, i) : default;
        if (typeof(T) == typeof(Color))
            return t == LUA_TTABLE ? (T)(object)LuaStack.ToColor(L, i) : default;
        // ToAny returns a number as a boxed double, so with T as short, uint or an enum the test
        // fails and even 5 reads as default.
        object? v = LuaStack.ToAny(L, i);
        return v is T typed ? typed : default;
    }
}
