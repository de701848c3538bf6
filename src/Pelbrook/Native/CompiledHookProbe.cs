using System.Text;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Native;

/// <summary>
/// Finds out whether compiled code of the loaded LuaJIT looks at debug hooks: in a VM of its own, a hot loop
/// (compiled after a few dozen turns) writes its counter to a table while another thread arms a count hook
/// that raises. A library that checks hooks stops the loop part way; one that does not runs it to the end
/// (about a tenth of a second, paid only on such a library) and only then meets the hook.
/// </summary>
internal static class CompiledHookProbe
{
    private const int Turns = 300_000_000;

    private const string Script = """
        local progress = { 0 }
        local sethook = debug.sethook
        sethook(function() sethook() error("probe", 0) end, "", 0x40000000)
        local function loop(n) for i = 1, n do progress[1] = i end end
        return function(n)
            local ok = pcall(loop, n)
            local compiled = jit and jit.status() and require("jit.util").traceinfo(1) ~= nil
            return not ok and compiled and progress[1] < n
        end
        """;

    public static bool Run()
    {
        bool ownRange = MachineCodeWindow.Enabled && MachineCodeWindow.Range.High != 0;
        if (ownRange)
            MachineCodeWindow.Release();
        nint L = luaL_newstate();
        try
        {
            return L != 0 && Probe(L);
        }
        finally
        {
            if (L != 0)
                lua_close(L);
            if (ownRange)
                MachineCodeWindow.Reserve();
        }
    }

    private static bool Probe(nint L)
    {
        luaL_openlibs(L);
        if (LuaChunk.Load(L, Encoding.UTF8.GetBytes(Script), "=(hook probe)") != 0 || lua_pcall(L, 0, 1, 0) != 0)
            return false;
        nint hook = lua_gethook(L);
        lua_sethook(L, 0, 0, 0);
        if (hook == 0)
            return false;
        using var started = new ManualResetEventSlim();
        var arming = new Thread(() =>
        {
            started.Wait();
            Thread.Sleep(5);
            lua_sethook(L, hook, LUA_MASKCOUNT, 1);
        }) { IsBackground = true, Name = "Lua hook probe" };
        arming.Start();
        lua_pushnumber(L, Turns);
        started.Set();
        int status = lua_pcall(L, 1, 1, 0);
        arming.Join();
        lua_sethook(L, 0, 0, 0);
        return status == 0 && lua_toboolean(L, -1) != 0;
    }
}
