using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Native;

/// <summary>
/// Keeps LuaJIT's garbage collector from taking a step while host code calls the Lua API. A step runs
/// finalizers, and a finalizer that raises would unwind through managed frames, which the unwinder cannot
/// cross: the process would end with "PANIC: unprotected error". So the collector's threshold is held at
/// its maximum while the host runs, from the moment a host function is entered (the native trampoline, or
/// the Lua wrapper on the script raise path) and whenever no call from the host into Lua runs; it is given
/// back for every call into Lua, where a finalizer's error is an ordinary Lua error.
/// </summary>
/// <remarks>
/// The threshold lives at a fixed place in LuaJIT's global state (64-bit objects: the lua_State's link to it
/// at byte 16, the collector's total and threshold at 16 and 24 there); the place is checked on each new
/// VM against what lua_gc reports before it is used, and a library laid out otherwise is left alone.
/// </remarks>
internal static unsafe class CollectorGate
{
    /// <summary>LuaJIT's largest threshold (2^47 with 64-bit objects): no allocation reaches it.</summary>
    public const ulong Held = 1UL << 47;

    private const int GlobalOffset = 16, TotalOffset = 16, ThresholdOffset = 24;

    private static int _verified; // 0 unknown, 1 the layout matched, -1 it did not

    /// <summary>True once a VM showed the expected layout; trampolines made from then on hold the threshold.</summary>
    public static bool Verified => _verified == 1;

    /// <summary>The threshold of the VM of <paramref name="L"/>, or null when the layout is not the expected one.</summary>
    public static ulong* ThresholdOf(nint L)
    {
        if (_verified < 0 || !Environment.Is64BitProcess)
            return null;
        byte* g = *(byte**)((byte*)L + GlobalOffset);
        ulong* total = (ulong*)(g + TotalOffset), threshold = (ulong*)(g + ThresholdOffset);
        ulong was = *threshold;
        long reported = (long)lua_gc(L, LUA_GCCOUNT, 0) * 1024 + lua_gc(L, LUA_GCCOUNTB, 0);
        lua_gc(L, LUA_GCSTOP, 0);
        bool matches = *threshold == Held && (long)*total == reported;
        *threshold = was;
        if (!matches)
        {
            _verified = -1;
            LuaLog.LogWarning("this LuaJIT's collector is laid out differently from what the binding knows: finalizers "
                + "that raise while host code runs may end the process");
            return null;
        }
        _verified = 1;
        return threshold;
    }
}
