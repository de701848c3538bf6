/*
 * Bindings for checking, configuring, polling and reading a terminal; failure shows in the return
 * value, with errno kept for Marshal.GetLastPInvokeError.
 */
using System.Runtime.InteropServices;

namespace Kestrine;

/// <summary>The C library calls of the terminal console (Linux and macOS).</summary>
internal static unsafe partial class LibC
{
    public const int StdinFd = 0;
    public const int StdoutFd = 1;
    public const short POLLIN = 1;
    public const int TCSANOW = 0;

    /// <summary>
    /// Field order and sizes must match C's pollfd (4 + 2 + 2 bytes), since poll fills revents in
    /// place.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport("libc", SetLastError = true)]
    public static partial int isatty(int fd);

    /// <summary>
    /// The termios layout differs between Linux and macOS, hence raw bytes; the buffer must hold
    /// the platform's whole struct.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int tcgetattr(int fd, byte* termios);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int tcsetattr(int fd, int optionalActions, byte* termios);

    /// <summary>
    /// Timeout is in milliseconds: 0 returns at once, a negative value waits indefinitely.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint nfds, int timeout);

    /// <summary>
    /// Returns 0 at end of input, -1 on error, and possibly fewer bytes than count.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial nint read(int fd, byte* buffer, nuint count);
}
