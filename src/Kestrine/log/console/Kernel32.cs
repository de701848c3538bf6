/*
 * Bindings that let managed code join, create, title and release a Windows console; each keeps the
 * Win32 error, to be read with Marshal.GetLastPInvokeError straight after a failure.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Kestrine;

/// <summary>The Windows console functions the debug console needs.</summary>
[SupportedOSPlatform("windows")]
internal static partial class Kernel32
{
    /// <summary>The process id that stands for the parent process in <see cref="AttachConsole"/>.</summary>
    public const uint ATTACH_PARENT_PROCESS = 0xFFFFFFFF;

    /// <summary>
    /// Fails while the process already has a console, as it can hold only one; FreeConsole must
    /// come first.
    /// </summary>
    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool AttachConsole(uint dwProcessId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool AllocConsole();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool FreeConsole();

    /// <summary>
    /// Failure is -1, while 0 means the process has no such handle.
    /// </summary>
    [LibraryImport("kernel32.dll", SetLastError = true)]
    public static partial nint GetStdHandle(int nStdHandle);

    /// <summary>
    /// LibraryImport looks up the exact export name, so the W suffix must be spelled out.
    /// </summary>
    [LibraryImport("kernel32.dll", EntryPoint = "SetConsoleTitleW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool SetConsoleTitle(string lpConsoleTitle);
}
