using System.IO.Compression;
using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// One job that unpacks one zip archive into a folder without blocking the game. The unpacking runs on the
/// shared worker pool and publishes its outcome in <see cref="unzipState"/>; the job manager's tick reports it
/// to the script callback on the main thread. Made only by <see cref="FileLoaderManager"/>.
/// </summary>
public class BytesUnZip
{
    public const int StatePending = -1;
    public const int StateUnpacked = 1;
    public const int StateSourceMissing = 2;
    public const int StateSourceUnreadable = 3;
    public const int StateNoBytes = 4;
    public const int StateUnpackFailed = 5;


    private byte[]? _bytes;
    private string? _zipFileName;
    private string? _unZipPath;
    private LuaFunction? _callback;
    private object? _luaTarget;
    private int _unzipState;
    private string? _zipFilePath;
    private bool _needDelete = true;
    private string? _zipTargetFile;

    /// <summary>Pending (-1), or the outcome 1–5. Written with release and read with acquire ordering.</summary>
    public int unzipState
    {
        get => Volatile.Read(ref _unzipState);
        private set => Volatile.Write(ref _unzipState, value);
    }

    /// <summary>Bytes form: unpacks <paramref name="bytes"/> (not copied) into <paramref name="unZipPath"/>.</summary>
    public BytesUnZip(string zipFileName, byte[]? bytes, string unZipPath, LuaFunction? callback, object? target)
    {
        unzipState = StatePending;
        _zipFileName = zipFileName;
        _bytes = bytes;
        _unZipPath = unZipPath;
        _callback = callback;
        _luaTarget = target;
        ThreadPool.QueueUserWorkItem(UnZipResource);
    }

    /// <summary>
    /// File form: copies the archive to <paramref name="unZipPath"/> + <paramref name="zipFileName"/> (unless it
    /// is already there), reads it and unpacks it, all on the worker pool. Only the cheap checks run on the
    /// calling thread: a missing source is state 2 and a working copy outside the folder state 3 at once.
    /// </summary>
    public BytesUnZip(string zipFileName, string? zipFilePath, string unZipPath, LuaFunction? callback, object? target,
        bool needDelete)
    {
        unzipState = StatePending;
        _zipFileName = zipFileName;
        _zipFilePath = zipFilePath;
        _unZipPath = unZipPath;
        _callback = callback;
        _luaTarget = target;
        _needDelete = needDelete;

        if (string.IsNullOrEmpty(zipFilePath) || !File.Exists(zipFilePath))
        {
            unzipState = StateSourceMissing;
            return;
        }
        _zipTargetFile = unZipPath + zipFileName;
        // The working copy is written by this job too, so it may not land outside the target folder.
        if (_zipTargetFile != zipFilePath
            && (!ArchiveEntryPath.TryResolve(unZipPath, zipFileName, out _, out var copyPath) || copyPath == null))
        {
            unzipState = StateSourceUnreadable;
            return;
        }
        // Copying and reading a large archive takes many milliseconds: a frame's worth on the main thread.
        ThreadPool.QueueUserWorkItem(CopyReadAndUnzip, (Source: zipFilePath, Copy: _zipTargetFile), preferLocal: false);
    }

    /// <summary>The file form's worker step: the copy and read the constructor once did, then the unpacking.</summary>
    private void CopyReadAndUnzip((string Source, string Copy) files)
    {
        try
        {
            if (files.Copy != files.Source)
                File.Copy(files.Source, files.Copy, true);
            _bytes = File.ReadAllBytes(files.Copy);
        }
        catch (Exception)
        {
            unzipState = StateSourceUnreadable;
            return;
        }
        UnZipResource(null);
    }

    /// <summary>The worker step: unpacks the archive bytes; setting the state is its last action.</summary>
    public void UnZipResource(object? obj)
    {
        var bytes = _bytes;
        if (bytes == null)
        {
            unzipState = StateNoBytes;
            return;
        }
        int outcome;
        try
        {
            Unpack(bytes, _unZipPath ?? "");
            outcome = StateUnpacked;
        }
        catch (Exception)
        {
            outcome = StateUnpackFailed;
        }
        unzipState = outcome;
    }

    private static void Unpack(byte[] bytes, string target)
    {
        if (bytes.Length == 0)
            return; // no bytes, no entries
        using var archive = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);
        var buffer = new byte[ZipEntryCopy.BufferSize];
        foreach (var entry in archive.Entries)
        {
            if (!ArchiveEntryPath.TryResolve(target, entry.FullName, out var folder, out var file))
                throw new InvalidDataException("entry " + entry.FullName + " lies outside " + target);
            if (folder != null)
                Directory.CreateDirectory(folder);
            if (file != null)
                ZipEntryCopy.Copy(entry, file, buffer);
        }
    }

    /// <summary>The report step (main thread): console message, script callback, removal of the working copy.</summary>
    public void mainThreadToCallBack()
    {
        int state = unzipState;
        string name = _zipFileName ?? "";
        string? outcome = state switch
        {
            StateUnpacked => "解压成功",
            StateSourceMissing => "解压失败路径不存在",
            StateSourceUnreadable => "解压失败复制文件,加载zip出错",
            StateNoBytes => "解压失败文件流为空",
            StateUnpackFailed => "解压失败过程报错",
            _ => null,
        };
        if (outcome == null)
        {
            unzipState = StatePending;
            return;
        }
        string console = outcome + "....." + name + (state == StateUnpacked ? "," + _zipTargetFile : "");
        string report = outcome + ": " + name;
        ConsoleLog.Log(console);
        try
        {
            if (JobCallback.IsValid(_callback))
            {
                if (state == StateUnpacked)
                    _callback.Call(_luaTarget, JobCallback.Success, _bytes?.Length ?? 0, report);
                else
                    _callback.Call(_luaTarget, JobCallback.UnzipFailed, 0, report);
            }
            if (state == StateUnpacked && _needDelete && !string.IsNullOrEmpty(_zipTargetFile)
                && File.Exists(_zipTargetFile))
                File.Delete(_zipTargetFile);
        }
        catch (Exception e)
        {
            // A script error's text is its message with the Lua traceback; a host failure's is the whole exception.
            ConsoleLog.Log("解压回调lua函数失败....." + (e is LuaException ? e.Message : e.ToString()));
        }
        unzipState = StatePending;
    }

    /// <summary>Releases everything the job holds, the callback handle included.</summary>
    public void dispose()
    {
        JobCallback.ReleaseTarget(ref _luaTarget);
        _zipFilePath = null;
        _bytes = null;
        _zipFileName = null;
        _unZipPath = null;
        JobCallback.Release(ref _callback);
        unzipState = StatePending;
        _needDelete = true;
        _zipTargetFile = null;
    }
}
