/*
 * Calls the C library's loader directly to open libraries with chosen flags, look up symbols and
 * find which file holds an address. Open and Symbol pass the loader's raw result back, zero on
 * failure, and LastError then gives the reason. FileOf asks dladdr first and turns to the
 * process's memory map when the name has no directory.
 */
using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>The dynamic loader of the C library: the runtime's own loader opens libraries RTLD_LOCAL.</summary>
internal static unsafe partial class LibDl
{
    public const int RTLD_LAZY = 0x0001;
    public const int RTLD_NOW = 0x0002;
    public const int RTLD_GLOBAL = 0x0100;

    [DllImport("libc", EntryPoint = "dlopen")]
    private static extern nint DlOpen(byte* file, int mode);

    [DllImport("libc", EntryPoint = "dlsym")]
    private static extern nint DlSym(nint handle, byte* symbol);

    [DllImport("libc", EntryPoint = "dlerror")]
    private static extern nint DlError();

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        /// <summary>
        /// dladdr writes straight into these fields, so their order and pointer size must match the
        /// C struct.
        /// </summary>
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, DlInfo* info);

    /// <summary>The file of the loaded object that holds <paramref name="address"/>, or null.</summary>
    public static string? FileOf(nint address)
    {
        if (address == 0)
            return null;
        DlInfo info;
        // Here zero means failure, unlike many C calls.
        if (DlAddr(address, &info) == 0 || info.FileName == 0)
            return null;
        string? name = Marshal.PtrToStringUTF8(info.FileName);
        // The loader reports the name it was asked for; a bare soname is resolved through the mappings.
        if (name != null && !name.Contains('/'))
            name = MappedFile(address) ?? name;
        return name;
    }

    private static string? MappedFile(nint address)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            int slash = line.IndexOf('/');
            // Skips mappings with no path, such as anonymous memory.
            if (dash <= 0 || space <= dash || slash < 0)
                continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
            // For "7f00-7f10 r-xp ...", dash is 4 and space is 9, so this parses the 4 characters
            // from index 5; the end address is exclusive.
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
            if ((ulong)address >= start && (ulong)address < end)
                return line[slash..];
        }
        return null;
    }

    public static nint Open(string file, int mode)
    {
        byte[] bytes = Utf8Z(file);
        fixed (byte* p = bytes)
            return DlOpen(p, mode);
    }

    public static nint Symbol(nint handle, string name)
    {
        byte[] bytes = Utf8Z(name);
        fixed (byte* p = bytes)
            return DlSym(handle, p);
    }

    /// <summary>
    /// Reading the message clears it in the loader, so call this once, right after the failure.
    /// </summary>
    public static string LastError()
    {
        nint p = DlError();
        return p == 0 ? "" : Marshal.PtrToStringUTF8(p) ?? "";
    }

    private static byte[] Utf8Z(string s)
    {
        // The extra byte stays zero and terminates the C string.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
