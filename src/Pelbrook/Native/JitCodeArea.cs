using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Native;

/// <summary>
/// Gives each new VM one machine-code area, placed while the range next to the library is free (see
/// <see cref="MachineCodeWindow"/>), and notices when LuaJIT later fails to find machine-code memory: the
/// first failure is logged once per VM as <see cref="Warning"/>. With <see cref="Watch"/> on, a trace-event
/// handler watches, the range stays held, and after a flush it is handed back until the next trace is compiled.
/// </summary>
/// <remarks>
/// By default no handler stays installed: this LuaJIT build crashes (SIGSEGV in the trace recorder) when a
/// handler is installed and a trace starts in a small function that calls setmetatable, called again and
/// again from the host. So the handler only lives while the area is placed, and the range is let go
/// afterwards: LuaJIT then finds room by itself should it flush its code and need a new area. The failure is
/// noticed by <see cref="Poll"/> instead, once a frame: a failed allocation makes LuaJIT drop all its
/// compiled code, and with it the trace of a small sentinel loop, whose loop instruction goes back from
/// the compiled form to the plain one. Flushes that scripts or the host ask for (<c>jit.flush</c>, the
/// compiler switched off for a call time limit) and the flush when a VM reaches its trace limit are told apart.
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
        if watch then return end
        jit.attach = attach
        attach(handler)
        if warned then return end

        -- The poller (see the remarks above): armed while the sentinel's loop is compiled.
        local funcbc, traceinfo = require("jit.util").funcbc, require("jit.util").traceinfo
        local band, status = bit.band, jit.status
        local loopOp, compiledLoopOp
        if found and type(vmdef) == "table" then
            local names = vmdef.bcnames
            for op = 0, #names / 6 - 1 do
                local name = names:sub(op * 6 + 1, op * 6 + 6)
                if name == "FORL  " then loopOp = op elseif name == "JFORL " then compiledLoopOp = op end
            end
        end
        if not loopOp or not compiledLoopOp then return end
        local asked = false
        local flush = jit.flush
        jit.flush = function(...)
            asked = true
            return flush(...)
        end
        local sentinel, pc
        local armed, wait, nearLimit = false, 0, false
        -- A fresh loop each time: LuaJIT penalises a loop whose trace failed, and gives up on it at last.
        local function arm()
            sentinel = loadstring("local x = 0 for i = 1, 300 do x = x + i end return x", "=(machine code sentinel)")
            sentinel()
            pc = nil
            for i = 1, 16 do
                local ins = funcbc(sentinel, i)
                if ins == nil then break end
                local op = band(ins, 0xff)
                if op == compiledLoopOp then pc = i break end
                if op == loopOp then break end
            end
            armed, asked = pc ~= nil, false
            -- Near the trace limit (1000 unless a script raised it) a flush is the limit's, not a failure.
            nearLimit = traceinfo(900) ~= nil
        end
        local function poll()
            if warned then return end
            if armed then
                if band(funcbc(sentinel, pc), 0xff) == compiledLoopOp then
                    nearLimit = nearLimit or traceinfo(900) ~= nil
                    return
                end
                armed = false
                if not asked and not nearLimit and status() then
                    warned = true
                    warn()
                    return
                end
            end
            if wait > 0 then wait = wait - 1 return end
            wait = 15
            if status() then arm() end
        end
        arm()
        return poll
        """;

    private static readonly byte[] ScriptBytes = Encoding.UTF8.GetBytes(Script);

    /// <summary>
    /// Run on a new state, before any other Lua code. Returns a registry reference to the VM's poller (see
    /// <see cref="Poll"/>), or 0 where none runs (the watch is on, or the JIT or its tools are missing).
    /// </summary>
    public static int Prepare(nint L)
    {
        int poller = 0;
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
                status = lua_pcall(L, 5, 1, 0);
                if (status == 0 && lua_type(L, -1) == LUA_TFUNCTION)
                    poller = luaL_ref(L, LUA_REGISTRYINDEX);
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
        return poller;
    }

    /// <summary>
    /// Looks whether the VM dropped its compiled code since the last poll; warns once if it did. A poller
    /// that fails is reported and dropped.
    /// </summary>
    public static void Poll(nint L, ref int poller)
    {
        if (poller <= 0)
            return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, poller);
        if (lua_pcall(L, 0, 0, 0) != 0)
        {
            LuaLog.LogWarning("LuaJIT machine-code watch stopped: " + LuaText.ToString(L, -1));
            lua_pop(L, 1);
            luaL_unref(L, LUA_REGISTRYINDEX, poller);
            poller = 0;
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
