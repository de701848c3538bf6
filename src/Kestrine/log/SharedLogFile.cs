using Microsoft.Win32.SafeHandles;

namespace Kestrine;

/// <summary>
/// An open log file, shared by every writer of the process that writes to the same path. Each entry is
/// encoded as UTF-8 (no byte-order mark) and handed to the system at the file's end in one write, which is
/// the flush. The length is kept here and asked of the system only on opening: the writers of the process
/// share this one handle (a restarted boot makes a second game log while the first one still hears engine
/// errors), and the handle holds an exclusive file lock (<see cref="LogFileLock"/>) that keeps every other
/// process off the file, so no write lands anywhere but at the end. Every member is used while holding
/// <see cref="LogWrite"/>'s process-wide lock.
/// </summary>
internal sealed class SharedLogFile
{
    private readonly Dictionary<string, SharedLogFile> OpenFiles;

    private readonly SafeFileHandle _handle;
    private readonly LogEntryEncoder _encoder = new();
    private long _length;
    private int _users;
    private Exception? _failure;

    public string Path { get; }

    /// <summary>The file length: where the next entry goes.</summary>
    public long Length => _length;

    private SharedLogFile(string path, SafeFileHandle handle, Dictionary<string, SharedLogFile> openFiles)
    {
        Path = path;
        _handle = handle;
        OpenFiles = openFiles;
        _length = RandomAccess.GetLength(_handle);
    }

    /// <summary>
    /// Opens the file for appending (created when missing), or joins the writers of the table that have it
    /// open. Null when another process holds the file.
    /// </summary>
    public static SharedLogFile? Acquire(string path, LogFileTable table)
    {
        string key = System.IO.Path.GetFullPath(path);
        if (!table.Open.TryGetValue(key, out var file))
        {
            var handle = File.OpenHandle(key, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (!LogFileLock.TryTake(handle))
            {
                handle.Dispose();
                return null;
            }
            file = new SharedLogFile(key, handle, table.Open);
            table.Open.Add(key, file);
        }
        file._users++;
        return file;
    }

    /// <summary>Appends one entry and its line end. After a failure the file takes no more entries from anyone.</summary>
    public void Append(string level, DateTime time, string trackInfo, string message, string lineEnd)
    {
        if (_failure != null)
            throw new IOException(_failure.Message, _failure);
        ReadOnlySpan<byte> entry = _encoder.Encode(level, time, trackInfo, message, lineEnd);
        try
        {
            RandomAccess.Write(_handle, entry, _length);
        }
        catch (Exception e)
        {
            _failure = e;
            OpenFiles.Remove(Path);
            throw;
        }
        _length += entry.Length;
    }

    /// <summary>One writer lets go; the last one closes the file.</summary>
    public void Release()
    {
        if (--_users > 0)
            return;
        if (OpenFiles.TryGetValue(Path, out var current) && ReferenceEquals(current, this))
            OpenFiles.Remove(Path);
        _handle.Dispose();
    }
}

/// <summary>
/// The log files open in one process, by full path. A second table stands for another process (tests): its
/// files are opened apart and meet this table's files only through the file lock.
/// </summary>
internal sealed class LogFileTable
{
    public static readonly LogFileTable Process = new();

    public readonly Dictionary<string, SharedLogFile> Open = new(StringComparer.Ordinal);
}
