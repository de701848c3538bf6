/*
 * Opens native libraries through the C library with flags the caller picks: Open yields a handle,
 * Symbol looks a name up in it, and LastError explains a zero result from either.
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
    /// dlerror clears its message once read, so call this once, straight after the failure; with
    /// none pending it returns an empty string.
    /// </summary>
    public static string LastError()
    {
        nint p = DlError();
        return p == 0 ? "" : Marshal.PtrToStringUTF8(p) ?? "";
    }

    private static byte[] Utf8Z(string s)
    {
        // The extra byte stays zero and terminates the C string: "lua" becomes 4 bytes.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
