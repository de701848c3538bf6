using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrine;

/// <summary>
/// An exclusive lock that an open log file holds for as long as it is open, so that a second player on the
/// same data folder writes to a file of its own instead of over this one. The lock covers one byte far past
/// any log's end: readers are never held up, also where locks are enforced (Windows). On Linux it is an
/// open-file-description lock, which belongs to this handle alone and is not dropped when some other
/// handle on the file closes. Elsewhere the file is not locked. A boot holds its data folder the same way
/// (<see cref="DataFolderLock"/>).
/// </summary>
internal static partial class LogFileLock
{
    private const long LockedByte = long.MaxValue - 1;

    /// <summary>Takes the lock; false when another open file holds it.</summary>
    public static bool TryTake(SafeFileHandle file)
    {
        if (OperatingSystem.IsLinux())
            return TryTakeLinux(file);
        if (OperatingSystem.IsWindows())
            return TryTakeWindows(file);
        return true;
    }

    private static bool TryTakeLinux(SafeFileHandle file)
    {
        const int F_OFD_SETLK = 37;
        const short F_WRLCK = 1;
        const int EACCES = 13, EAGAIN = 11;
        var request = new FileRegionLock { l_type = F_WRLCK, l_whence = 0, l_start = LockedByte, l_len = 1 };
        if (fcntl((int)file.DangerousGetHandle(), F_OFD_SETLK, ref request) == 0)
            return true;
        int error = Marshal.GetLastPInvokeError();
        // A kernel or file system without these locks leaves the file unlocked, as before.
        return error is not (EACCES or EAGAIN);
    }

    private static bool TryTakeWindows(SafeFileHandle file)
    {
        const uint LOCKFILE_FAIL_IMMEDIATELY = 1, LOCKFILE_EXCLUSIVE_LOCK = 2;
        const int ERROR_LOCK_VIOLATION = 33;
        var at = new FileOffset { Offset = unchecked((uint)LockedByte), OffsetHigh = (uint)(LockedByte >> 32) };
        if (LockFileEx(file, LOCKFILE_FAIL_IMMEDIATELY | LOCKFILE_EXCLUSIVE_LOCK, 0, 1, 0, ref at))
            return true;
        return Marshal.GetLastPInvokeError() != ERROR_LOCK_VIOLATION;
    }

    // struct flock on 64-bit Linux (x86-64 and AArch64).
    [StructLayout(LayoutKind.Sequential)]
    private struct FileRegionLock
    {
        public short l_type;
        public short l_whence;
        public long l_start;
        public long l_len;
        public int l_pid;
    }

    // OVERLAPPED, used only for the offset of the locked region.
    [StructLayout(LayoutKind.Sequential)]
    private struct FileOffset
    {
        public nint Internal;
        public nint InternalHigh;
        public uint Offset;
        public uint OffsetHigh;
        public nint Event;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int cmd, ref FileRegionLock request);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool LockFileEx(SafeFileHandle file, uint flags, uint reserved, uint lengthLow,
        uint lengthHigh, ref FileOffset overlapped);
}
