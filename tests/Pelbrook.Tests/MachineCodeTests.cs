using System.Runtime.InteropServices;
using Engine;
using Pelbrook.Native;

namespace Pelbrook.Tests;

/// <summary>
/// LuaJIT places machine code only near its own library; what the process maps after the library loads
/// must not take that room, and a VM that still runs out of it says so once.
/// </summary>
public sealed class MachineCodeTests : LuaTest
{
    private const string AllocationFailure = "failed to allocate mcode memory";

    // Counts the VM's compiled traces and machine-code allocation failures in globals.
    private const string TraceCounter = """
        local vmdef = require "jit.vmdef"
        compiled, allocFailures = 0, 0
        jit.attach(function(what, _, _, _, reason)
            if what == "stop" then compiled = compiled + 1
            elseif what == "abort" and vmdef.traceerr[reason] == "failed to allocate mcode memory" then
                allocFailures = allocFailures + 1
            end
        end, "trace")
        """;

    // Distinct hot loops, each compiled to a trace of its own.
    private const string HotLoops = """
        for k = 1, 120 do
            loadstring("local x = 0 for i = 1, 300 do x = x + i * " .. k .. " end return x")()
        end
        """;

    [Fact]
    public void Mappings_made_after_the_library_loads_leave_room_for_a_new_VM_s_code()
    {
        var fillers = new List<(nint, nuint)>();
        JitCodeArea.Watch = true;
        // As after the library loads: the range is held until a VM places its code.
        MachineCodeWindow.Reserve();
        try
        {
            // Stands for the graphics driver, its threads' arenas and stacks: everything free in reach, with
            // a margin for where exactly in the library LuaJIT aims.
            (ulong low, ulong high) = MachineCodeWindow.Range;
            Assert.NotEqual(0UL, high);
            low -= 16 << 20;
            high += 16 << 20;
            ulong cursor = low;
            foreach ((ulong start, ulong end) in MachineCodeWindow.Mappings())
            {
                if (end <= cursor)
                    continue;
                if (start >= high)
                    break;
                if (start > cursor)
                    Fill(cursor, start, fillers);
                cursor = Math.Max(cursor, end);
            }
            if (cursor < high)
                Fill(cursor, high, fillers);

            using var vm = new LuaState();
            vm.DoString(TraceCounter);
            vm.DoString(HotLoops);
            Assert.Equal(0, vm.DoString<int>("return allocFailures"));
            Assert.True(vm.DoString<int>("return compiled") >= 100, "traces compiled: " + vm.DoString<int>("return compiled"));
        }
        finally
        {
            foreach ((nint address, nuint length) in fillers)
                Munmap(address, length);
            JitCodeArea.Watch = false;
            MachineCodeWindow.Release();
        }
    }

    [Fact]
    public void Without_the_watch_a_VM_runs_out_of_machine_code_memory_without_a_warning_and_keeps_running()
    {
        Lua.DoString(TraceCounter);
        Lua.DoString("""jit.flush() jit.opt.start("sizemcode=4", "maxmcode=4")""");
        Lua.DoString(HotLoops);
        Assert.Equal(7260, Eval<int>("return (function() local x = 0 for i = 1, 120 do x = x + i end return x end)()"));
        Assert.DoesNotContain(LinesOf(ConsoleMessageKind.Warning), l => l.Contains(AllocationFailure));
    }

    [Fact]
    public void A_VM_that_runs_out_of_machine_code_memory_warns_once_with_the_advice()
    {
        // A 4 KB limit fills after a few traces; every later trace fails and flushes all code.
        JitCodeArea.Watch = true;
        using var vm = new LuaState();
        JitCodeArea.Watch = false;
        vm.DoString(TraceCounter);
        vm.DoString("""jit.flush() jit.opt.start("sizemcode=4", "maxmcode=4")""");
        vm.DoString(HotLoops);

        Assert.True(vm.DoString<int>("return allocFailures") >= 2, "failures: " + vm.DoString<int>("return allocFailures"));
        string[] warnings = LinesOf(ConsoleMessageKind.Warning).Where(l => l.Contains(AllocationFailure)).ToArray();
        string warning = Assert.Single(warnings);
        Assert.Contains("interpreter", warning);
        Assert.Contains("MALLOC_ARENA_MAX", warning);
    }

    private static void Fill(ulong start, ulong end, List<(nint, nuint)> fillers)
    {
        const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
        start = (start + 4095) & ~4095UL;
        end &= ~4095UL;
        if (end <= start)
            return;
        nint got = Mmap((nint)start, (nuint)(end - start), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (got != -1)
            fillers.Add((got, (nuint)(end - start)));
    }

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern nint Mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Munmap(nint addr, nuint length);
}
