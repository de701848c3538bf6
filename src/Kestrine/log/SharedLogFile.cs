using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kestrine;

/// <summary>
/// An open log file, shared by every writer of the process that writes to the same path. Each entry is
/// encoded as UTF-8 (no byte-order mark) and handed to the system at the file's end in one write, which is
/// the flush. The length is kept here and asked of the system only on opening: the writers of the process
/// share this one handle (a restarted boot makes a second game log while the first one still hears engine
/// errors), so no write lands anywhere but at the end. Every member is used while holding
/// <see cref="LogWrite"/>'s process-wide lock.
/// </summary>
internal sealed class SharedLogFile
{
    private static readonly Dictionary<string, SharedLogFile> OpenFiles = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly SafeFileHandle _handle;
    private char[] _chars = new char[1024];
    private byte[] _bytes = new byte[3 * 1024];
    private long _length;
    private int _users;
    private Exception? _failure;

    public string Path { get; }

    /// <summary>The file length: where the next entry goes.</summary>
    public long Length => _length;

    private SharedLogFile(string path)
    {
        Path = path;
        _handle = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = RandomAccess.GetLength(_handle);
    }

    /// <summary>Opens the file for appending (created when missing), or joins the writers that have it open.</summary>
    public static SharedLogFile Acquire(string path)
    {
        string key = System.IO.Path.GetFullPath(path);
        if (!OpenFiles.TryGetValue(key, out var file))
        {
            file = new SharedLogFile(key);
            OpenFiles.Add(key, file);
        }
        file._users++;
        return file;
    }

    /// <summary>Appends one entry and its line end. After a failure the file takes no more entries from anyone.</summary>
    public void Append(string level, DateTime time, string trackInfo, string message, string lineEnd)
    {
        if (_failure != null)
            throw new IOException(_failure.Message, _failure);
        int chars = LogEntry.Length(level, trackInfo, message) + lineEnd.Length;
        if (chars > _chars.Length)
        {
            _chars = new char[chars];
            _bytes = new byte[Utf8NoMark.GetMaxByteCount(chars)];
        }
        Span<char> text = _chars.AsSpan(0, chars);
        LogEntry.WriteTo(text, level, time, trackInfo, message);
        lineEnd.CopyTo(text[^lineEnd.Length..]);
        int bytes = Utf8NoMark.GetBytes(text, _bytes);
        try
        {
            RandomAccess.Write(_handle, _bytes.AsSpan(0, bytes), _length);
        }
        catch (Exception e)
        {
            _failure = e;
            OpenFiles.Remove(Path);
            throw;
        }
        _length += bytes;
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
