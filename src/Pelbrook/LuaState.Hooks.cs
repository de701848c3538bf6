using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    // The VM's one debug hook (the runtime's dispatch, called through the library's hook function), the native
    // cell through which the watchdog tells it that it is armed, and the mask and count a script asked for.
    private nint _hook;
    private int* _hookCell;
    private int _scriptHookMask, _scriptHookCount;

    private void InstallHooks()
    {
        _hookCell = (int*)NativeMemory.AllocZeroed(sizeof(int));
        lua_rawgeti(_L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(_L, "installHooks");
        lua_rawget(_L, -2);
        lua_remove(_L, -2);
        lua_pushlightuserdata(_L, _hookCell);
        PushHostFunction(&SetHookMask);
        ProtectedCall(2, 0);
        _hook = lua_gethook(_L);
        lua_sethook(_L, 0, 0, 0);
        if (_hook == 0)
            throw new LuaException("the Lua debug hook is not available");
    }

    private void FreeHookCell()
    {
        NativeMemory.Free(_hookCell);
        _hookCell = null;
    }

    /// <summary>debug.sethook's host half: the mask (call 1, return 2, line 4, count 8) and count a script set.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetHookMask(nint L)
    {
        try
        {
            LuaState s = Of(L);
            int mask = (int)lua_tointeger(L, 1), count = (int)lua_tointeger(L, 2);
            s._scriptHookMask = mask;
            s._scriptHookCount = count;
            if (s._watchdog != null)
                s._watchdog.SetScriptHook(mask, count);
            else
                lua_sethook(L, mask != 0 ? s._hook : 0, mask, count);
            return 0;
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
    }
}
