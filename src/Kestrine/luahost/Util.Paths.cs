using Engine;

namespace Kestrine;

/// <summary>Folders derived from the platform; each is computed on first use and kept for the process.</summary>
public partial class Util
{
    private static string _dataPath = "";
    private static string _relativePath = "";
    private static string _contentPath = "";
    private static readonly List<string> _resSearchPaths = new();

    /// <summary>The versioned writable data folder, ending in "/".</summary>
    public static string DataPath
    {
        get
        {
            if (_dataPath.Length > 0)
                return _dataPath;
            string version = AppConst.Version.Replace(".", "_");
            if (Application.isMobilePlatform)
                _dataPath = Application.savedDataFolder + "/" + version + "/";
            else if (Application.platform == TargetPlatform.EditorMac)
            {
                string data = Application.dataPath;
                _dataPath = data.Substring(0, data.LastIndexOf('/') + 1) + version + "/";
            }
            else
                _dataPath = Application.dataPath + "/StreamingAssets/";
            return _dataPath;
        }
    }

    /// <summary>The read-only package content folder, ending in "/".</summary>
    public static string AppContentPath()
    {
        if (_contentPath.Length > 0)
            return _contentPath;
        _contentPath = Application.platform switch
        {
            TargetPlatform.Ios => Application.dataPath + "/Raw/",
            TargetPlatform.Android => "jar:file://" + Application.dataPath + "!/assets/",
            _ => Application.dataPath + "/StreamingAssets/",
        };
        return _contentPath;
    }

    /// <summary>The folder scripts load content from, as a file address.</summary>
    public static string GetRelativePath()
    {
        if (_relativePath.Length > 0)
            return _relativePath;
        if (Application.isEditor)
            _relativePath = "file://" + Environment.CurrentDirectory.Replace("\\", "/") + "/Assets/StreamingAssets/";
        else if (Application.isMobilePlatform)
            _relativePath = "file:///" + DataPath;
        else
            _relativePath = "file://" + Application.shippedFilesFolder + "/";
        return _relativePath;
    }

    /// <summary>A development check of the editor's folders: 0 fine, -1 no streaming assets, -2 no generated binding.</summary>
    public static int CheckRuntimeFile()
    {
        if (!Application.isEditor)
            return 0;
        string streaming = Application.dataPath + "/StreamingAssets/";
        if (!Directory.Exists(streaming) || Directory.GetFiles(streaming).Length == 0 || !File.Exists(streaming + "files.txt"))
            return -1;
        string generated = AppConst.FrameworkRoot + "/Pelbrook/Source/Generate/";
        if (!Directory.Exists(generated) || Directory.GetFiles(generated).Length == 0)
            return -2;
        return 0;
    }

    public static void AddResSearchPath(string path)
    {
        Log("[AddResSearchPath] ====" + path);
        _resSearchPaths.Add(path);
    }

    /// <summary>The first registered folder holding the file, else the streaming-asset path (unchecked).</summary>
    public static string GetResSearchPath(string path)
    {
        foreach (string folder in _resSearchPaths)
        {
            string candidate = folder + path;
            if (File.Exists(candidate))
                return candidate;
        }
        return Application.shippedFilesFolder + "/" + path;
    }

    /// <summary>Forgets the cached folders; only for tests that switch platforms within one process.</summary>
    internal static void ResetPathCaches()
    {
        _dataPath = _relativePath = _contentPath = "";
        _resSearchPaths.Clear();
    }
}
