using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>
/// Native entry points for host functions. A host function never raises a Lua error itself (the unwind
/// would cross managed frames and abort the process): it returns its result count, or -1 with the error
/// message on top of the stack. A trampoline of a few machine instructions calls it and, on -1,
/// tail-jumps to <c>lua_error</c>, so the unwind starts below every managed frame. Where no trampoline can
/// be made (another processor, a system whose mapping flags are not known here, executable memory refused,
/// or PELBROOK_LUA_RAISE=script), host functions return a marker and the message instead, and a small Lua
/// wrapper raises the error.
/// </summary>
internal static unsafe class HostTrampolines
{
    private const int SlotSize = 96;
    private const int ChunkSize = 64 * 1024;

    // The same on every system below; the anonymous-mapping flag is not.
    private const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4;
    private const int MAP_PRIVATE = 0x02;
    private const int MAP_ANONYMOUS_LINUX = 0x20, MAP_ANON_BSD = 0x1000;

    [DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static extern nint Mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    private static readonly Dictionary<nint, nint> Made = new();
    private static readonly object Gate = new();
    private static byte* _chunk;
    private static int _used;
    private static nint _luaError;

    /// <summary>True when host functions raise through a native trampoline; false when a Lua wrapper raises.</summary>
    public static readonly bool Native = DecideForThisProcess();

    private static bool DecideForThisProcess()
    {
        bool native = Decide(Environment.GetEnvironmentVariable("PELBROOK_LUA_RAISE"), MapChunk, out nint chunk);
        _chunk = (byte*)chunk;
        return native;
    }

    /// <summary>
    /// Native when not switched off and the first chunk of trampolines can be mapped; a refused mapping
    /// is reported in one warning line and host functions raise through Lua wrappers instead.
    /// </summary>
    internal static bool Decide(string? raiseSwitch, Func<nint> mapChunk, out nint chunk)
    {
        chunk = 0;
        if (raiseSwitch == "script" || RuntimeInformation.ProcessArchitecture != Architecture.X64 || AnonymousMapFlags() == 0)
            return false;
        chunk = mapChunk();
        if (chunk == 0)
        {
            LuaLog.LogWarning("cannot map executable memory for Lua host functions (error " + Marshal.GetLastPInvokeError()
                + "): they raise their errors through Lua wrappers");
            return false;
        }
        return true;
    }

    /// <summary>The flags of a private anonymous mapping on this system, or 0 on a system not known here.</summary>
    private static int AnonymousMapFlags()
    {
        if (OperatingSystem.IsLinux())
            return MAP_PRIVATE | MAP_ANONYMOUS_LINUX;
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            return MAP_PRIVATE | MAP_ANON_BSD;
        return 0;
    }

    /// <summary>A new executable chunk, or 0 when the system refuses it.</summary>
    private static nint MapChunk()
    {
        nint mem = Mmap(0, ChunkSize, PROT_READ | PROT_WRITE | PROT_EXEC, AnonymousMapFlags(), -1, 0);
        return mem == -1 ? 0 : mem;
    }

    /// <summary>The trampoline for <paramref name="hostFunction"/>, made once per function and process.</summary>
    public static nint For(nint hostFunction)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(hostFunction, out nint existing))
                return existing;
            if (_luaError == 0)
                _luaError = LuaRuntime.Export("lua_error");
            if (_chunk == null || _used + SlotSize > ChunkSize)
            {
                // Host functions made so far raise natively, so a later refusal cannot fall back any more.
                nint mem = MapChunk();
                if (mem == 0)
                    throw new InvalidOperationException("cannot map executable memory for Lua host functions");
                _chunk = (byte*)mem;
                _used = 0;
            }
            byte* p = _chunk + _used;
            if (CollectorGate.Verified)
                WriteX64HoldingCollector(p, hostFunction, _luaError);
            else
                WriteX64(p, hostFunction, _luaError);
            _used += SlotSize;
            Made[hostFunction] = (nint)p;
            return (nint)p;
        }
    }

    // The same, with the collector held while the host function runs (see CollectorGate): the threshold of
    // the VM's global state (L + 16 -> G, G + 24) is kept in r12 and put back before the result goes on.
    // push rbx; push r12; sub rsp, 8; mov rbx, rdi; mov rax, [rdi+16]; mov r12, [rax+24];
    // mov rcx, held; mov [rax+24], rcx; mov rax, fn; call rax; mov rdx, [rbx+16]; mov [rdx+24], r12;
    // add rsp, 8; pop r12; test eax, eax; js error; pop rbx; ret
    // error: mov rdi, rbx; pop rbx; mov rax, lua_error; jmp rax
    private static void WriteX64HoldingCollector(byte* p, nint fn, nint luaError)
    {
        int i = 0;
        p[i++] = 0x53;
        p[i++] = 0x41; p[i++] = 0x54;
        p[i++] = 0x48; p[i++] = 0x83; p[i++] = 0xEC; p[i++] = 0x08;
        p[i++] = 0x48; p[i++] = 0x89; p[i++] = 0xFB;
        p[i++] = 0x48; p[i++] = 0x8B; p[i++] = 0x47; p[i++] = 0x10;
        p[i++] = 0x4C; p[i++] = 0x8B; p[i++] = 0x60; p[i++] = 0x18;
        p[i++] = 0x48; p[i++] = 0xB9; *(ulong*)(p + i) = CollectorGate.Held; i += 8;
        p[i++] = 0x48; p[i++] = 0x89; p[i++] = 0x48; p[i++] = 0x18;
        p[i++] = 0x48; p[i++] = 0xB8; *(long*)(p + i) = fn; i += 8;
        p[i++] = 0xFF; p[i++] = 0xD0;
        p[i++] = 0x48; p[i++] = 0x8B; p[i++] = 0x53; p[i++] = 0x10;
        p[i++] = 0x4C; p[i++] = 0x89; p[i++] = 0x62; p[i++] = 0x18;
        p[i++] = 0x48; p[i++] = 0x83; p[i++] = 0xC4; p[i++] = 0x08;
        p[i++] = 0x41; p[i++] = 0x5C;
        p[i++] = 0x85; p[i++] = 0xC0;
        p[i++] = 0x78; p[i++] = 0x02;
        p[i++] = 0x5B;
        p[i++] = 0xC3;
        p[i++] = 0x48; p[i++] = 0x89; p[i++] = 0xDF;
        p[i++] = 0x5B;
        p[i++] = 0x48; p[i++] = 0xB8; *(long*)(p + i) = luaError; i += 8;
        p[i++] = 0xFF; p[i++] = 0xE0;
        while (i < SlotSize)
            p[i++] = 0xCC;
    }

    // push rbx; mov rbx, rdi; mov rax, fn; call rax; test eax, eax; js error; pop rbx; ret
    // error: mov rdi, rbx; pop rbx; mov rax, lua_error; jmp rax
    // The jump leaves the stack as the VM made it, so lua_error unwinds straight into the VM.
    private static void WriteX64(byte* p, nint fn, nint luaError)
    {
        int i = 0;
        p[i++] = 0x53;
        p[i++] = 0x48; p[i++] = 0x89; p[i++] = 0xFB;
        p[i++] = 0x48; p[i++] = 0xB8; *(long*)(p + i) = fn; i += 8;
        p[i++] = 0xFF; p[i++] = 0xD0;
        p[i++] = 0x85; p[i++] = 0xC0;
        p[i++] = 0x78; p[i++] = 0x02;
        p[i++] = 0x5B;
        p[i++] = 0xC3;
        p[i++] = 0x48; p[i++] = 0x89; p[i++] = 0xDF;
        p[i++] = 0x5B;
        p[i++] = 0x48; p[i++] = 0xB8; *(long*)(p + i) = luaError; i += 8;
        p[i++] = 0xFF; p[i++] = 0xE0;
        while (i < SlotSize)
            p[i++] = 0xCC;
    }
}
