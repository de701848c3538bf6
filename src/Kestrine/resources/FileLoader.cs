using System.Collections;
using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// A download through the engine's web request, run as a frame routine on the main thread. Saves the data as
/// a file, or hands zip data to an unzip job, and calls its script callback from the routine. The file is
/// written on the worker pool while the routine waits across frames: a big body written on the main thread
/// would hold up a frame for as long as the write takes.
/// </summary>
public class FileLoader
{
    private static readonly byte[] ZipSignature = [0x50, 0x4B, 0x03];

    // The save last started for each local file (main thread only). A download whose request has finished
    // waits for an earlier save to the same file, so that two downloads of one file work one after the other
    // instead of sharing the temporary file.
    private static readonly Dictionary<string, Task> SavesByFile = new(StringComparer.Ordinal);

    private readonly FileLoaderManager _fileLoaderManager;
    private string? _localFile;
    private string? _downLoadPath;
    private LuaFunction? _callBack;
    private string? _unzipPath;
    private object? _luaTarget;

    public FileLoader(FileLoaderManager fileLoaderManager)
    {
        _fileLoaderManager = fileLoaderManager;
    }

    /// <summary>Stores the job and starts its routine on <paramref name="mono"/>; the routine owns the loader.</summary>
    public void DownloadFileAsync(Behaviour mono, string url, string file, LuaFunction? callBack, object? target,
        string unzipPath)
    {
        _downLoadPath = url;
        _localFile = file;
        _callBack = callBack;
        _luaTarget = target;
        _unzipPath = unzipPath;
        mono.StartRoutine(Download());
    }

    private IEnumerator Download()
    {
        var request = WebRequest.Get(_downLoadPath ?? "");
        try
        {
            yield return request.SendWebRequest();
            string? saveKey = SaveKey(_localFile);
            while (saveKey != null && SavesByFile.TryGetValue(saveKey, out var earlier) && !earlier.IsCompleted)
                yield return null;
            var save = Complete(request);
            if (save != null)
            {
                if (saveKey != null)
                    SavesByFile[saveKey] = save;
                while (!save.IsCompleted)
                    yield return null;
                if (saveKey != null && SavesByFile.TryGetValue(saveKey, out var last) && last == save)
                    SavesByFile.Remove(saveKey);
                FinishSave(save);
            }
        }
        finally
        {
            request.Dispose();
            JobCallback.Release(ref _callBack);
            JobCallback.ReleaseTarget(ref _luaTarget);
        }
    }

    private static string? SaveKey(string? localFile)
    {
        if (string.IsNullOrEmpty(localFile))
            return null;
        try
        {
            return Path.GetFullPath(localFile.Replace('\\', '/'));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null; // a path that cannot be saved to fails in the save itself
        }
    }

    /// <summary>Reports an error or hands zip data on; returns the running save of any other data, else null.</summary>
    private Task<int>? Complete(WebRequest request)
    {
        try
        {
            string? error = request.error;
            if (!string.IsNullOrEmpty(error))
            {
                if (JobCallback.IsValid(_callBack))
                    _callBack.Call(_luaTarget, JobCallback.DownloadFailed, 0, error);
                return null;
            }
            if (string.IsNullOrEmpty(_localFile))
                return null;

            byte[] data = request.bytes ?? [];
            bool isZip = IsZip(data);
            if (File.Exists(_localFile))
                File.Delete(_localFile);
            string temp = (_localFile + "_tempfile").Replace('\\', '/');
            int slash = temp.LastIndexOf('/');
            if (slash > 0 && !Directory.Exists(temp[..slash]))
                Directory.CreateDirectory(temp[..slash]);

            if (isZip)
            {
                // The unzip job takes over the handle and the target; it reports on a later tick.
                _fileLoaderManager.UnZipStream(_downLoadPath ?? "", data, _unzipPath ?? "", _callBack, _luaTarget);
                _callBack = null;
                _luaTarget = null;
                return null;
            }
            string localFile = _localFile;
            return Task.Run(() => Save(data, temp, localFile));
        }
        catch (Exception e)
        {
            ReportHostFailure(e);
            return null;
        }
    }

    /// <summary>Writes the data to the temporary file, created empty, and renames it to the local file.</summary>
    private static int Save(byte[] data, string temp, string localFile)
    {
        using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            output.Write(data, 0, data.Length);
            output.Flush();
        }
        File.Move(temp, localFile, true);
        return data.Length;
    }

    /// <summary>Back on the main thread after the save: the success call, or the save's failure as code 10.</summary>
    private void FinishSave(Task<int> save)
    {
        try
        {
            int saved = save.GetAwaiter().GetResult();
            if (JobCallback.IsValid(_callBack))
                _callBack.Call(_luaTarget, JobCallback.Success, saved);
        }
        catch (Exception e)
        {
            ReportHostFailure(e);
        }
    }

    private void ReportHostFailure(Exception failure)
    {
        try
        {
            if (JobCallback.IsValid(_callBack))
                _callBack.Call(_luaTarget, JobCallback.HostFailure, 0, failure.Message);
        }
        catch (Exception e)
        {
            // Nothing is left to report to: the routine ends here, as a failing routine does.
            ConsoleLog.LogException(e);
        }
    }

    /// <summary>True when the data starts with 0x50 0x4B 0x03; shorter data is no zip archive.</summary>
    internal static bool IsZip(byte[] data) => data.AsSpan().StartsWith(ZipSignature);
}
