using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Native;

/// <summary>
/// Gives each new VM one machine-code area, placed while the range next to the library is free (see
/// <see cref="MachineCodeWindow"/>). With <see cref="Watch"/> on, it also watches for LuaJIT failing to
/// find machine-code memory later: the range stays held, after a flush it is handed back until the next
/// trace is compiled, and the first failure is logged once per VM as <see cref="Warning"/>.
/// </summary>
/// <remarks>
/// The watch is a trace-event handler, and this LuaJIT build crashes (SIGSEGV in the trace recorder) when a
/// handler is installed and a trace starts in a small function that calls setmetatable, called again and
/// again from the host. So by default the handler only lives while the area is placed, and the range is
/// let go afterwards: LuaJIT then finds room by itself should it flush its code and need a new area.
/// </remarks>
internal static unsafe class JitCodeArea
{
    /// <summary>Size of the one code area, in KB; LuaJIT's default is 64 KB areas up to 512 KB in all.</summary>
    public const int AreaKb = 2048;

    /// <summary>Keeps the trace-event watch for the VM's life (PELBROOK_JIT_WATCH=1); see the remarks.</summary>
    public static bool Watch { get; set; } = Environment.GetEnvironmentVariable("PELBROOK_JIT_WATCH") == "1";

    public const string Warning =
        "LuaJIT failed to allocate mcode memory: it found no room for machine code near its library (or used up its code "
        + "limit), so it dropped all compiled Lua code and runs scripts in the interpreter, several times slower, until it "
        + "finds room. Other reservations of the process (the runtime's heap, the graphics driver, malloc arenas) crowd that "
        + "range; if this repeats, start the player with MALLOC_ARENA_MAX=2 and report /proc/<pid>/maps of the process";

    // Runs with (area size in KB or 0, release, renew, warn). Installs a trace event handler for the VM's
    // life; LuaJIT keeps one handler per event, so jit.attach is wrapped to hand "trace" events on to the
    // handler a script attaches (jit.v, jit.dump) instead of replacing this one. Then, with the area sized,
    // runs hot loops (fresh code each time, as an aborted start is penalised) until one trace has been
    // compiled, which maps the area now.
    private const string Script = """
        local areaKb, release, renew, warn, watch = ...
        if type(jit) ~= "table" or not jit.attach then return end
        if areaKb > 0 then jit.opt.start("sizemcode=" .. areaKb, "maxmcode=" .. areaKb) end
        local allocFailed
        local found, vmdef = pcall(require, "jit.vmdef")
        if found and type(vmdef) == "table" then
            for code, text in pairs(vmdef.traceerr) do
                if text == "failed to allocate mcode memory" then allocFailed = code end
            end
        end
        local placed, released, warned = false, false, false
        local scriptHandler
        local attach = jit.attach
        local function handler(what, tr, func, pc, otr, oex)
            if what == "stop" then
                placed = true
                if released then released = false renew() end
            elseif what == "flush" then
                if not released then released = true release() end
            elseif what == "abort" and otr == allocFailed and not warned then
                warned = true
                warn()
            end
            if scriptHandler then scriptHandler(what, tr, func, pc, otr, oex) end
        end
        attach(handler, "trace")
        jit.attach = function(handler, event, ...)
            if type(handler) == "function" then
                if event == "trace" then scriptHandler = handler return end
                if event == nil and handler == scriptHandler then scriptHandler = nil end
            end
            return attach(handler, event, ...)
        end
        if areaKb > 0 and jit.status() then
            for _ = 1, 8 do
                if placed then break end
                loadstring("local x = 0 for i = 1, 300 do x = x + i end return x", "=(machine code area)")()
            end
        end
        if not watch then
            jit.attach = attach
            attach(handler)
        end
        """;

    private static readonly byte[] ScriptBytes = Encoding.UTF8.GetBytes(Script);

    /// <summary>Run on a new state, before any other Lua code.</summary>
    public static void Prepare(nint L)
    {
        bool own = MachineCodeWindow.Enabled && MachineCodeWindow.Range.High != 0;
        if (own)
            MachineCodeWindow.Release();
        try
        {
            int top = lua_gettop(L);
            int status = LuaChunk.Load(L, ScriptBytes, "=(machine code area)");
            if (status == 0)
            {
                lua_pushinteger(L, own ? AreaKb : 0);
                lua_pushcfunction(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Release);
                lua_pushcfunction(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Renew);
                lua_pushcfunction(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Warn);
                lua_pushboolean(L, Watch ? 1 : 0);
                status = lua_pcall(L, 5, 0, 0);
            }
            if (status != 0)
                LuaLog.LogWarning("LuaJIT machine-code watch not installed: " + LuaText.ToString(L, -1));
            lua_settop(L, top);
        }
        finally
        {
            if (own && Watch)
                MachineCodeWindow.Reserve();
        }
    }

    // The handlers never raise a Lua error: whatever fails is logged and they return no results.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Release(nint L) => Quietly(MachineCodeWindow.Release);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Renew(nint L) => Quietly(MachineCodeWindow.Reserve);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Warn(nint L) => Quietly(LogWarning);

    private static void LogWarning() => LuaLog.LogWarning(Warning);

    private static int Quietly(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LuaLog.LogError("LuaJIT machine-code range: " + e.Message);
        }
        return 0;
    }
}
