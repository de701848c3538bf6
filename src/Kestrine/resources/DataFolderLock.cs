using Microsoft.Win32.SafeHandles;

namespace Kestrine;

/// <summary>
/// The hold a boot keeps on its data folder while it fills it from the package. Two players started together
/// on one folder would otherwise copy the same files over each other, and one would read a file the other is
/// still writing. The hold is a lock on the file "prepare.lock" in the folder; the system drops it when the
/// player ends, also when it is killed.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prepare.lock";

    private readonly SafeFileHandle _handle;

    private DataFolderLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>The lock file of a data folder (ending in "/").</summary>
    public static string PathIn(string dataPath) => dataPath + FileName;

    /// <summary>Takes the hold, or null when another player has it. Throws when the lock file cannot be opened.</summary>
    public static DataFolderLock? TryTake(string dataPath)
    {
        var handle = File.OpenHandle(PathIn(dataPath), FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
        if (LogFileLock.TryTake(handle))
            return new DataFolderLock(handle);
        handle.Dispose();
        return null;
    }

    public void Dispose() => _handle.Dispose();
}
