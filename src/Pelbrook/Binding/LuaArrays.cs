using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Binding;

/// <summary>
/// The binding's rule for arrays and bytes, used by the generated code for every member:
/// <list type="bullet">
/// <item>a host array reaches a script as a new Lua table (1-based, so <c>#t</c> and <c>ipairs</c> work);</item>
/// <item>a script hands a plain table (no metatable) where the host takes an array, each element converted as a
///   single value of that type would be; an element of the wrong kind fails the call with an error naming the member
///   and the element; after a method call the elements are copied back, so methods that fill an array fill the table;</item>
/// <item>byte arrays cross as Lua strings both ways (a table of numbers 0–255 is taken too, and filled back).</item>
/// </list>
/// Host lists stay host objects, indexed from 0 like the host's own.
/// </summary>
public static unsafe class LuaArrays
{
    /// <summary>A plain table, nil, or a host array of <typeparamref name="T"/>.</summary>
    public static bool IsArray<T>(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TNIL || (t == LUA_TTABLE && IsPlainTable(L, i)) || (t == LUA_TUSERDATA && LuaStack.RawObject(L, i) is T[]);
    }

    /// <summary>A string, nil, a plain table of byte values, or a host byte array.</summary>
    public static bool IsBytes(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TSTRING || t == LUA_TNIL || (t == LUA_TTABLE && IsPlainTable(L, i)) ||
            (t == LUA_TUSERDATA && LuaStack.RawObject(L, i) is byte[]);
    }

    private static bool IsPlainTable(nint L, int i)
    {
        if (lua_getmetatable(L, i) == 0)
            return true;
        lua_settop(L, -2);
        return false;
    }

    /// <summary>The array a script handed over; throws <see cref="ArgumentException"/> naming <paramref name="member"/> and the bad element.</summary>
    public static T[]? ToArray<T>(nint L, int i, string member)
    {
        switch (lua_type(L, i))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TUSERDATA:
                return LuaStack.RawObject(L, i) as T[];
        }
        i = LuaStack.Absolute(L, i);
        int n = (int)lua_objlen(L, i);
        var result = new T[n];
        for (int k = 0; k < n; k++)
        {
            lua_rawgeti(L, i, k + 1);
            bool ok = TryRead(L, -1, out result[k]);
            int kind = lua_type(L, -1);
            lua_settop(L, -2);
            if (!ok)
                throw new ArgumentException(member + ": element " + (k + 1) + " is " + TypeName(kind) + ", not " + Describe<T>());
        }
        return result;
    }

    /// <summary>The bytes of a string or a table of byte values; throws naming <paramref name="member"/> and the bad element.</summary>
    public static byte[]? ToBytes(nint L, int i, string member)
    {
        if (lua_type(L, i) != LUA_TTABLE)
            return LuaStack.ToBytes(L, i);
        i = LuaStack.Absolute(L, i);
        int n = (int)lua_objlen(L, i);
        var result = new byte[n];
        for (int k = 0; k < n; k++)
        {
            lua_rawgeti(L, i, k + 1);
            double v = lua_type(L, -1) == LUA_TNUMBER ? lua_tonumber(L, -1) : double.NaN;
            lua_settop(L, -2);
            if (!(v >= 0 && v <= 255 && v == Math.Floor(v)))
                throw new ArgumentException(member + ": element " + (k + 1) + " is not a byte (a whole number from 0 to 255)");
            result[k] = (byte)v;
        }
        return result;
    }

    /// <summary>A new Lua table holding the elements (nil for null).</summary>
    public static void PushArray<T>(nint L, T[]? array)
    {
        if (array == null)
        {
            lua_pushnil(L);
            return;
        }
        lua_createtable(L, array.Length, 0);
        for (int k = 0; k < array.Length; k++)
        {
            LuaStack.PushValue(L, array[k]);
            lua_rawseti(L, -2, k + 1);
        }
    }

    /// <summary>Bytes as a Lua string (nil for null).</summary>
    public static void PushBytes(nint L, byte[]? bytes)
    {
        if (bytes == null)
            lua_pushnil(L);
        else
            LuaText.PushBytes(L, bytes);
    }

    /// <summary>After a call: writes what the host left in <paramref name="array"/> back into the table a script handed over.</summary>
    public static void CopyBack<T>(nint L, int i, T[]? array)
    {
        if (array == null || lua_type(L, i) != LUA_TTABLE)
            return;
        i = LuaStack.Absolute(L, i);
        for (int k = 0; k < array.Length; k++)
        {
            LuaStack.PushValue(L, array[k]);
            lua_rawseti(L, i, k + 1);
        }
    }

    /// <summary>One element as a single argument of type <typeparamref name="T"/> would be read; false when it is of another kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryRead<T>(nint L, int i, out T value)
    {
        value = default!;
        int t = lua_type(L, i);
        if (typeof(T) == typeof(float) || typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(long) ||
            typeof(T) == typeof(short) || typeof(T) == typeof(uint) || typeof(T) == typeof(ushort) || typeof(T) == typeof(sbyte))
        {
            if (t != LUA_TNUMBER)
                return false;
            double d = lua_tonumber(L, i);
            if (typeof(T) == typeof(float)) { float f = (float)d; value = Unsafe.As<float, T>(ref f); }
            else if (typeof(T) == typeof(double)) value = Unsafe.As<double, T>(ref d);
            else if (typeof(T) == typeof(int)) { int n = (int)d; value = Unsafe.As<int, T>(ref n); }
            else if (typeof(T) == typeof(long)) { long n = (long)d; value = Unsafe.As<long, T>(ref n); }
            else if (typeof(T) == typeof(short)) { short n = (short)(int)d; value = Unsafe.As<short, T>(ref n); }
            else if (typeof(T) == typeof(uint)) { uint n = (uint)(long)d; value = Unsafe.As<uint, T>(ref n); }
            else if (typeof(T) == typeof(ushort)) { ushort n = (ushort)(int)d; value = Unsafe.As<ushort, T>(ref n); }
            else { sbyte n = (sbyte)(int)d; value = Unsafe.As<sbyte, T>(ref n); }
            return true;
        }
        if (typeof(T) == typeof(bool))
        {
            if (t != LUA_TBOOLEAN)
                return false;
            bool b = lua_toboolean(L, i) != 0;
            value = Unsafe.As<bool, T>(ref b);
            return true;
        }
        if (typeof(T) == typeof(string))
        {
            if (t != LUA_TSTRING && t != LUA_TNUMBER)
                return false;
            value = (T)(object)LuaText.ToString(L, i)!;
            return true;
        }
        if (typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4) ||
            typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color))
        {
            if (t != LUA_TTABLE)
                return false;
            if (typeof(T) == typeof(Vector2)) { Vector2 v = LuaStack.ToVector2(L, i); value = Unsafe.As<Vector2, T>(ref v); }
            else if (typeof(T) == typeof(Vector3)) { Vector3 v = LuaStack.ToVector3(L, i); value = Unsafe.As<Vector3, T>(ref v); }
            else if (typeof(T) == typeof(Vector4)) { Vector4 v = LuaStack.ToVector4(L, i); value = Unsafe.As<Vector4, T>(ref v); }
            else if (typeof(T) == typeof(Quaternion)) { Quaternion v = LuaStack.ToQuaternion(L, i); value = Unsafe.As<Quaternion, T>(ref v); }
            else { Color v = LuaStack.ToColor(L, i); value = Unsafe.As<Color, T>(ref v); }
            return true;
        }
        if (typeof(T).IsEnum)
        {
            if (t != LUA_TNUMBER)
                return false;
            value = (T)Enum.ToObject(typeof(T), (long)lua_tonumber(L, i));
            return true;
        }
        if (typeof(T) == typeof(object))
        {
            value = (T)LuaStack.ToAny(L, i)!;
            return true;
        }
        if (t == LUA_TUSERDATA && LuaStack.RawObject(L, i) is T held)
        {
            value = held;
            return true;
        }
        return false;
    }

    private static string Describe<T>() => typeof(T) == typeof(float) || typeof(T) == typeof(double) ? "a number"
        : typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(short) || typeof(T) == typeof(uint) ||
          typeof(T) == typeof(ushort) || typeof(T) == typeof(sbyte) || typeof(T).IsEnum ? "a number (" + typeof(T).Name + ")"
        : typeof(T) == typeof(bool) ? "a boolean"
        : typeof(T) == typeof(string) ? "a string"
        : "a " + typeof(T).Name;

    private static string TypeName(int luaType) => luaType switch
    {
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "a boolean",
        LUA_TNUMBER => "a number",
        LUA_TSTRING => "a string",
        LUA_TTABLE => "a table",
        LUA_TFUNCTION => "a function",
        LUA_TUSERDATA => "a host object of another kind",
        _ => "another kind of value",
    };
}
