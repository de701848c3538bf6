using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Native;

/// <summary>Compiles Lua source or bytecode onto the stack.</summary>
internal static unsafe class LuaChunk
{
    /// <summary>Pushes the compiled chunk (status 0) or the error message (any other status).</summary>
    public static int Load(nint L, ReadOnlySpan<byte> code, string chunkName)
    {
        byte[] name = LuaText.CString(chunkName);
        fixed (byte* p = code)
        fixed (byte* n = name)
            return luaL_loadbuffer(L, p, (nuint)code.Length, n);
    }
}
