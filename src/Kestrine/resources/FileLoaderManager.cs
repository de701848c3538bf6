// resources: extraction of scripts and resources at boot, unzip jobs, download jobs and the job manager. Uses the
// engine (platform, scenes, routines, web requests), Formats, the binding's function handles, driver and luahost.

using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// The job manager through which scripts download files and unpack archives in the background. The boot
/// driver ticks it once at the start of every frame; finished unzip jobs and thread downloads are reported to
/// their script callbacks there, on the main thread.
/// </summary>
public class FileLoaderManager
{
    /// <summary>The component on which web-request downloads run; looked up as the boot driver when needed.</summary>
    public Behaviour? mono;
    private string _localPath;
    private string _unCompressPath = "";
    private readonly List<BytesUnZip> _byteUnzipList = new();
    private readonly List<FileLoaderThread> _fileLoaderThreadList = new();
    private bool _ticking;

    public FileLoaderManager(string path)
    {
        _localPath = path;
    }

    internal int pendingUnzipCount => _byteUnzipList.Count;
    internal int pendingThreadCount => _fileLoaderThreadList.Count;

    public void SetLocalPath(string path) => _localPath = path;

    public void SetUnCompressPath(string path) => _unCompressPath = path;

    /// <summary>Downloads through the engine's web request; the callback is called from the download's routine.</summary>
    public void DownloadFile(string url, string file, LuaFunction? callBack = null, object? target = null,
        bool isUnZipToVer = true)
    {
        if (mono == null || !Component.IsAlive(mono))
        {
            var driverObject = SceneObject.Find("Driver")
                ?? throw new InvalidOperationException(
                    "DownloadFile needs a component to run on: no scene object named \"Driver\" exists; set mono first");
            mono = driverObject.FindComponent<Driver>()
                ?? throw new InvalidOperationException(
                    "DownloadFile needs a component to run on: the scene object \"Driver\" has no Driver component; set mono first");
        }
        new FileLoader(this).DownloadFileAsync(mono, url, LocalFile(file), callBack, target, UnpackFolder(isUnZipToVer));
    }

    /// <summary>Downloads on a thread of its own; reported by <see cref="tick"/> without progress.</summary>
    public FileLoaderThread DownloadFileThread(string url, string file, LuaFunction? callBack = null,
        object? target = null, bool isUnZipToVer = true)
    {
        var job = new FileLoaderThread(this);
        job.DownloadFileAsync(url, LocalFile(file), callBack, target, UnpackFolder(isUnZipToVer), null);
        _fileLoaderThreadList.Add(job);
        return job;
    }

    /// <summary>Unpacks an archive file; the working copy is made and read before this returns.</summary>
    public void UnZipResource(string fileName, string? zipFilePath, string unZipPath = "", LuaFunction? callback = null,
        object? target = null, bool needDelete = true)
    {
        _byteUnzipList.Add(new BytesUnZip(fileName, zipFilePath, unZipPath, callback, target, needDelete));
    }

    /// <summary>Unpacks archive bytes held in memory (they are not copied).</summary>
    public void UnZipStream(string zipFileName, byte[]? bytes, string unZipPath, LuaFunction? callback = null,
        object? target = null)
    {
        _byteUnzipList.Add(new BytesUnZip(zipFileName, bytes, unZipPath, callback, target));
    }

    /// <summary>
    /// Reports finished unzip jobs, then thread downloads, each list walked from its end so that a job a
    /// callback starts now waits for the next tick. A tick started from inside a callback does nothing.
    /// </summary>
    public void tick(float delteTime)
    {
        if (_ticking)
            return;
        _ticking = true;
        try
        {
            for (int i = _byteUnzipList.Count - 1; i >= 0; i--)
            {
                var job = _byteUnzipList[i];
                if (job.unzipState == BytesUnZip.StatePending)
                    continue;
                job.mainThreadToCallBack();
                job.dispose();
                _byteUnzipList.RemoveAt(i);
            }
            for (int i = _fileLoaderThreadList.Count - 1; i >= 0; i--)
            {
                var job = _fileLoaderThreadList[i];
                int state = job.downLoadtate;
                if (state == FileLoaderThread.StateIdle)
                    continue;
                job.mainThreadToCallBack(state);
                if (state == FileLoaderThread.StateDone || state == FileLoaderThread.StateFailed)
                {
                    job.dispose();
                    _fileLoaderThreadList.RemoveAt(i);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
    }

    private string LocalFile(string file) => _localPath + "/" + file;

    private string UnpackFolder(bool isUnZipToVer) => isUnZipToVer ? _unCompressPath : _localPath + "/";
}
