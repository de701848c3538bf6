using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>
/// Keeps free the address range in which LuaJIT may place machine code. LuaJIT maps its code areas within
/// half its jump range of its own library (about 1 GB on x64, so that every area reaches every other) and
/// gives up after 31 probes at random addresses there. Whatever the process maps later (the runtime's
/// reservations, the graphics driver and its threads, malloc's 64 MB thread arenas, thread stacks) is put
/// next to the most recent mappings, which is right below the library, and can fill that range: then every
/// trace fails with "failed to allocate mcode memory" and LuaJIT flushes all its code, over and over.
/// <para>
/// <see cref="LoadWithRoom"/> has the loader put the library at the top of a free block, not in a hole
/// between the runtime's reservations. Right after the library loads, <see cref="Reserve"/> takes every
/// free page of the range as inaccessible, uncommitted address space (it costs no memory), so later
/// mappings go elsewhere. <see cref="Release"/> gives it back for the moment LuaJIT allocates a code area;
/// <see cref="Reserve"/> then takes the rest again. Linux only; elsewhere all three do nothing.
/// </para>
/// </summary>
internal static class MachineCodeWindow
{
    private const int PROT_NONE = 0;
    private const int MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
    private const ulong PageMask = 4095;

    private static readonly object Gate = new();
    private static readonly List<(ulong Start, ulong Length)> Held = new();
    private static ulong _low, _high;

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern nint Mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Munmap(nint addr, nuint length);

    /// <summary>Where the range is known: 64-bit Linux, from /proc/self/maps.</summary>
    public static readonly bool Supported = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>Set PELBROOK_MCODE=default to leave LuaJIT's code placement and sizes as the library has them.</summary>
    public static readonly bool Enabled = Supported && Environment.GetEnvironmentVariable("PELBROOK_MCODE") != "default";

    /// <summary>The range in which any code area is within LuaJIT's reach, or (0, 0) before <see cref="Locate"/>.</summary>
    public static (ulong Low, ulong High) Range => (_low, _high);

    /// <summary>
    /// Finds the range from the library's code segment (the mapping that holds <paramref name="codeAddress"/>):
    /// LuaJIT aims at its exit handler, which lies somewhere in that segment, so the range is the part that
    /// is near enough to every address of the segment.
    /// </summary>
    public static bool Locate(nint codeAddress)
    {
        if (!Supported || codeAddress == 0)
            return false;
        ulong address = (ulong)codeAddress;
        foreach ((ulong start, ulong end) in Mappings())
        {
            if (address < start || address >= end)
                continue;
            ulong reach = JumpReach();
            ulong target = start & ~0xFFFFUL;
            lock (Gate)
            {
                _low = end > reach ? end - reach : 0;
                _high = target + reach;
            }
            return reach != 0;
        }
        return false;
    }

    /// <summary>Takes every free page of the range.</summary>
    public static void Reserve()
    {
        lock (Gate)
        {
            if (!Enabled || _high == 0)
                return;
            ulong cursor = _low;
            foreach ((ulong start, ulong end) in Mappings())
            {
                if (end <= cursor)
                    continue;
                if (start >= _high)
                    break;
                if (start > cursor)
                    Take(cursor, start);
                cursor = Math.Max(cursor, end);
            }
            if (cursor < _high)
                Take(cursor, _high);
        }
    }

    /// <summary>
    /// Runs <paramref name="load"/> (the loader opening the library) so that the library is mapped at the top
    /// of a free block as large as LuaJIT's reach: the loader maps a library at the highest free gap that
    /// fits it, which may be a hole between the runtime's reservations with nothing free around it. So a
    /// free block is found, every gap above it is filled for the moment, and the block is let go just before
    /// the load; afterwards the fillers are let go.
    /// </summary>
    public static T LoadWithRoom<T>(Func<T> load)
    {
        ulong block = JumpReach() * 2;
        if (!Enabled || block == 0)
            return load();
        nint room = Mmap(0, (nuint)block, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
        if (room == -1)
            return load();
        var fillers = new List<(ulong Start, ulong Length)>();
        try
        {
            // The gap below the main thread's stack is where that stack grows; the kernel hands out nothing there.
            ulong stack = MainStackStart();
            ulong cursor = (ulong)room + block;
            foreach ((ulong start, ulong end) in Mappings())
            {
                if (end <= cursor)
                    continue;
                if (start >= stack)
                    break;
                if (start > cursor)
                    Take(cursor, start, fillers);
                cursor = end;
            }
            Munmap(room, (nuint)block);
            return load();
        }
        finally
        {
            foreach ((ulong start, ulong length) in fillers)
                Munmap((nint)start, (nuint)length);
        }
    }

    /// <summary>Gives back what <see cref="Reserve"/> took.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            foreach ((ulong start, ulong length) in Held)
                Munmap((nint)start, (nuint)length);
            Held.Clear();
        }
    }

    private static void Take(ulong start, ulong end) => Take(start, end, Held);

    private static void Take(ulong start, ulong end, List<(ulong Start, ulong Length)> into)
    {
        start = (start + PageMask) & ~PageMask;
        end &= ~PageMask;
        if (end <= start)
            return;
        nuint length = (nuint)(end - start);
        nint got = Mmap((nint)start, length, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (got == (nint)start)
            into.Add((start, length));
        else if (got != -1)
            Munmap(got, length); // a kernel without MAP_FIXED_NOREPLACE took the address as a hint only
    }

    // LuaJIT's reach: (1 << (jump range bits - 1)) - 2 MB around its target, by processor.
    private static ulong JumpReach() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => (1UL << 30) - (1UL << 21),
        Architecture.Arm64 => (1UL << 26) - (1UL << 21),
        _ => 0,
    };

    private static ulong MainStackStart()
    {
        foreach (string line in File.ReadAllLines("/proc/self/maps"))
        {
            if (line.EndsWith("[stack]", StringComparison.Ordinal))
                return ulong.Parse(line.AsSpan(0, line.IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        return ulong.MaxValue;
    }

    /// <summary>The process's mappings in address order, from /proc/self/maps.</summary>
    internal static List<(ulong Start, ulong End)> Mappings()
    {
        var mappings = new List<(ulong, ulong)>();
        foreach (string line in File.ReadAllLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            mappings.Add((ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        }
        return mappings;
    }
}
