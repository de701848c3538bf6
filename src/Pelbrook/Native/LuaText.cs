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
        if (p == null)
            return null;
        return len <= RecentMaxBytes ? Recent(p, (int)len) : Encoding.UTF8.GetString(p, (int)len);
    }

    // Short texts a script passes every frame (property names, keys, tags) come back as the same .NET string
    // instead of a new one per call. LuaJIT keeps one copy of each string, so its address finds the entry; the
    // bytes are compared as well, since an address is reused once Lua frees the string. Entries are immutable
    // and replaced whole, so states on other threads at most miss.
    private const int RecentMaxBytes = 40;
    private const int RecentSlots = 512;
    private static readonly RecentText?[] RecentTexts = new RecentText[RecentSlots];

    private sealed class RecentText(nint address, string text)
    {
        public readonly nint Address = address;
        public readonly string Text = text;
    }

    private static string Recent(byte* p, int len)
    {
        int slot = (int)(((ulong)(nint)p >> 4) * 0x9E3779B97F4A7C15UL >> 55) & (RecentSlots - 1);
        RecentText? entry = RecentTexts[slot];
        if (entry != null && entry.Address == (nint)p && SameAscii(entry.Text, p, len))
            return entry.Text;
        string text = Encoding.UTF8.GetString(p, len);
        if (text.Length == len) // ASCII only: the comparison above is byte for char
            RecentTexts[slot] = new RecentText((nint)p, text);
        return text;
    }

    private static bool SameAscii(string text, byte* p, int len)
    {
        if (text.Length != len)
            return false;
        for (int i = 0; i < len; i++)
            if (text[i] != p[i])
                return false;
        return true;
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
