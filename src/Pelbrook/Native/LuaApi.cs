// Native: the LuaJIT C API and its placement (library loading, the machine-code window, native modules),
// internal to the binding.

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>
/// The Lua 5.1 C interface of LuaJIT. [SuppressGCTransition] is kept only on calls that can neither
/// allocate nor run Lua: an allocation may run a collection step, whose finalizers (<c>__gc</c>) are Lua
/// code that may call host functions, and a host function entered from a call without the transition
/// aborts the process. Stack pushes of plain values and reads below keep it; every call that makes a
/// string, table or userdata, stores into a table, or runs Lua (calls, loads, collection, metamethod
/// access) goes through the transition.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Lib = LuaRuntime.LibraryName;

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;
    public const int LUA_TCDATA = 10;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // State
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint luaL_newstate();

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(nint L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(nint L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint lua_atpanic(nint L, nint panicf);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(nint L, int what, int data);

    public const int LUA_MASKCOUNT = 8;

    /// <summary>Sets the VM's hook; the one call that may come from another thread while Lua runs.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_sethook(nint L, nint func, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint lua_gethook(nint L);

    // Stack
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gettop(nint L);

    /// <summary>Used to lower the top only: raising it may grow the stack, an allocation.</summary>
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settop(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushvalue(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_remove(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_insert(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_replace(nint L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(nint L, int extra);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_xmove(nint from, nint to, int n);

    // Access
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_type(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern double lua_tonumber(nint L, int idx);

    /// <summary>The number at <paramref name="idx"/> (numeric strings converted without allocating) and whether it is one.</summary>
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern double lua_tonumberx(nint L, int idx, int* isnum);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint lua_tointeger(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_toboolean(nint L, int idx);

    /// <summary>Converts a number in place to a string (an allocation); strings are returned as they are.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(nint L, int idx, nuint* len);

    /// <summary><c>lua_tolstring</c> on a value known to be a string, which it returns without allocating.</summary>
    [SuppressGCTransition]
    [DllImport(Lib, EntryPoint = "lua_tolstring", CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring_string(nint L, int idx, nuint* len);

    /// <summary>Used on tables, strings and userdata only: on a number it makes a string.</summary>
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nuint lua_objlen(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_touserdata(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint lua_tothread(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_topointer(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawequal(nint L, int idx1, int idx2);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_iscfunction(nint L, int idx);

    // Push
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnil(nint L);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnumber(nint L, double n);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushinteger(nint L, nint n);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushboolean(nint L, int b);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlightuserdata(nint L, void* p);

    /// <summary>Allocates (interns) the string, and may run a collection step.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlstring(nint L, byte* s, nuint len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(nint L, nint fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pushthread(nint L);

    // Tables
    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawget(nint L, int idx);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawgeti(nint L, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(nint L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(nint L, int idx, int n);

    /// <summary>Allocates the table, and may run a collection step.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(nint L, int narr, int nrec);

    /// <summary>Allocates the userdata, and may run a collection step.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdata(nint L, nuint size);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getmetatable(nint L, int objindex);

    [SuppressGCTransition]
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(nint L, int objindex);

    /// <summary>May run metamethods: only under a protected call, or on tables known to have none.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_getfield(nint L, int idx, byte* k);

    /// <summary>May run metamethods: only under a protected call, or on tables known to have none.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setfield(nint L, int idx, byte* k);

    /// <summary>Raises on an invalid key: only on tables the binding iterates itself.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(nint L, int idx);

    // Calls and chunks
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcall(nint L, int nargs, int nresults, int errfunc);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbuffer(nint L, byte* buff, nuint sz, byte* name);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_resume(nint L, int narg);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_status(nint L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(nint L, int t);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(nint L, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_where(nint L, int lvl);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_error(nint L);

    // Helpers over the macros of lua.h
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(nint L) => lua_createtable(L, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushcfunction(nint L, nint fn) => lua_pushcclosure(L, fn, 0);
}
