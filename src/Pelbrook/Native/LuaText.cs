using System.Runtime.CompilerServices;
using System.Text;

namespace Pelbrook.Native;

/// <summary>Moves texts between .NET strings and Lua strings (UTF-8) without temporary arrays for short texts.</summary>
internal static unsafe class LuaText
{
    private const int StackLimit = 512;

    public static void Push(nint L, string? s)
    {
        if (s == null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        PushNotNull(L, s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNotNull(nint L, string s)
    {
        int n = s.Length;
        if (n <= StackLimit / 3)
        {
            byte* buffer = stackalloc byte[StackLimit];
            int written = Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, StackLimit));
            LuaApi.lua_pushlstring(L, buffer, (nuint)written);
            return;
        }
        PushLong(L, s);
    }

    private static void PushLong(nint L, string s)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes)
            LuaApi.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            LuaApi.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string (or number, converted) at <paramref name="idx"/>; null for any other value.</summary>
    public static string? ToString(nint L, int idx)
    {
        nuint len;
        byte* p = StringBytes(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>The bytes of the string at <paramref name="idx"/>; null when it is not a string or number.</summary>
    public static byte[]? ToBytes(nint L, int idx)
    {
        nuint len;
        byte* p = StringBytes(L, idx, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>A string is read without a GC transition; a number is converted to one, which allocates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte* StringBytes(nint L, int idx, nuint* len) =>
        LuaApi.lua_type(L, idx) == LuaApi.LUA_TSTRING ? LuaApi.lua_tolstring_string(L, idx, len) : LuaApi.lua_tolstring(L, idx, len);

    /// <summary>Runs <paramref name="action"/> with a NUL-terminated UTF-8 copy of <paramref name="s"/>.</summary>
    public static void WithCString(string s, Action<nint> action)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        fixed (byte* p = bytes)
            action((nint)p);
    }

    /// <summary>A NUL-terminated UTF-8 copy of <paramref name="s"/>, for API calls that take a C string.</summary>
    public static byte[] CString(string s)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
