using System.Collections;
using System.IO.Compression;
using Engine;

namespace Kestrine;

/// <summary>
/// Prepares scripts and resources for the Lua host and starts it. Added by the boot driver; its work starts
/// the moment it is added. On a device the versioned data folder is filled from the package (or from lua.zip)
/// with only what is missing; on the desktop Lua starts at once. Every step that reads or writes a file stops
/// the boot on the error screen when it fails, so a broken package or a full disk never leaves a silent,
/// Lua-less client behind.
/// </summary>
public class GameManager : Behaviour
{
    public const int SdkVersionCode = 4;

    /// <summary>The entry scripts in the order they are copied; the first three mark the scripts as extracted.</summary>
    internal static readonly string[] EntryScripts =
        ["gamelua/Game.lua", "gamelua/GameScene.lua", "gamelua/GameConfig.lua", "gamelua/LoadingView.lua"];

    private SDKManager? _sdk;
    private bool _resourceInited;
    private bool _failed;
    private DataFolderLock? _folderLock;
    private PackageEntryCheck? _archiveCheck;

    protected override void Awake() => Init();

    private void Init()
    {
        AddSdkBridge();
        string? sdkVer = AskSdkVersion();
        if (!string.IsNullOrEmpty(sdkVer))
            AppConst.Version = AskSdkVersion() ?? AppConst.Version;
        Util.Log(string.Format("==== sdkVer={0},version={1}", sdkVer, AppConst.Version));

        // Set before Lua can start (at once on the desktop), so that what the scripts set is what holds; a frame
        // rate given on the player's command line holds over the default until then.
        Screen.sleepTimeout = ScreenSleep.Never;
        Application.targetFrameRate = Application.askedFrameRate ?? AppConst.GameFrameRate;
        if (Application.isMobilePlatform)
            StartRoutine(OnExtractCodeZip());
        else
            OnResourceInited();
    }

    private void AddSdkBridge() => _sdk = sceneObject.AttachComponent<SDKManager>();

    /// <summary>The SDK's version text, or none. A bridge that cannot answer keeps the built-in version.</summary>
    private string? AskSdkVersion()
    {
        try
        {
            return _sdk?.ucall(SdkVersionCode, "");
        }
        catch (Exception e)
        {
            Util.LogError("[GameManager] asking the SDK for its version failed: " + e.Message
                + "; the data folder keeps version " + AppConst.Version);
            return null;
        }
    }

    private IEnumerator OnExtractCodeZip()
    {
        string dataPath = Util.DataPath;
        string packageArchive = Util.AppContentPath() + "lua.zip";
        string dataArchive = dataPath + "lua.zip";
        if (!Attempt("OnExtractCodeZip", "creating the data folder", dataPath, () => Directory.CreateDirectory(dataPath)))
            yield break;
        using (var hold = HoldDataFolder(dataPath))
        {
            while (hold.MoveNext())
                yield return hold.Current;
        }
        if (_failed)
            yield break;
        Util.Log("codeZipPath=" + packageArchive);
        Util.Log("outfile=" + dataArchive);

        if (File.Exists(dataArchive))
        {
            Util.Log("UnZipResource");
            UnZipResource();
        }
        else if (Application.platform == TargetPlatform.Android)
        {
            // The package's own lua.zip is not used here: a data archive on Android only comes from earlier runs.
            Util.Log("Android UnZipResource");
            CheckExtractResource();
            yield return null;
        }
        else if (File.Exists(packageArchive))
        {
            if (Attempt("OnExtractCodeZip", "copying " + packageArchive + " to", dataArchive,
                    () => File.Copy(packageArchive, dataArchive, true)))
                UnZipResource();
        }
        else
            CheckExtractResource();
        yield return WaitFrameEnd.Instance;
    }

    /// <summary>Unpacks the data folder's lua.zip, unless the entry script GameScene.lua is already there.</summary>
    public void UnZipResource()
    {
        string dataPath = Util.DataPath;
        if (Directory.Exists(dataPath) && Directory.Exists(dataPath + "gamelua/") && File.Exists(dataPath + "gamelua/GameScene.lua"))
            OnResourceInited();
        else
            UnLuaZip(dataPath + "lua.zip", dataPath);
    }

    /// <summary>
    /// Unpacks an archive into <paramref name="unZipPath"/> (the archive's own folder when empty) in one go,
    /// then starts Lua. Entries that are rooted or climb with ".." are skipped; files of the same name are
    /// replaced, other files are left alone, and the archive itself stays.
    /// </summary>
    public void UnLuaZip(string zipFilePath, string unZipPath)
    {
        string target = unZipPath;
        if (target.Length == 0)
            target = Path.GetDirectoryName(Path.GetFullPath(zipFilePath))!.Replace('\\', '/');
        if (!target.EndsWith('/'))
            target += "/";

        ZipArchive? archive = null;
        string current = zipFilePath;
        string scriptsMark = Path.GetFullPath(target + "gamelua/GameScene.lua");
        // GameScene.lua marks the archive as unpacked: it takes its name only after the last entry is written.
        bool unpackedScriptsMark = false;
        try
        {
            Directory.CreateDirectory(target);
            archive = ZipFile.OpenRead(zipFilePath);
            var buffer = new byte[ZipEntryCopy.BufferSize];
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                current = zipFilePath + " (entry " + entry.FullName + ")";
                if (!ExtractionPaths.TryResolve(target, entry.FullName, out string? folder, out string? file))
                {
                    Util.LogWarning("[UnLuaZip] skipped entry " + entry.FullName + " of " + zipFilePath + ": "
                        + ExtractionPaths.WhySkipped(target, entry.FullName));
                    continue;
                }
                if (folder != null)
                    Directory.CreateDirectory(folder);
                if (file != null)
                {
                    bool isMark = file == scriptsMark;
                    unpackedScriptsMark |= isMark;
                    ZipEntryCopy.Copy(entry, isMark ? PendingName(file) : file, buffer);
                }
            }
            current = scriptsMark;
            if (unpackedScriptsMark)
                File.Move(PendingName(scriptsMark), scriptsMark, true);
        }
        catch (Exception e)
        {
            archive?.Dispose();
            Fail("UnLuaZip", "unpacking", current, e);
            return;
        }
        try
        {
            OnResourceInited();
        }
        finally
        {
            archive.Dispose();
        }
    }

    /// <summary>Goes on to the entry scripts when the resources are extracted, else extracts them first.</summary>
    public void CheckExtractResource()
    {
        string dataPath = Util.DataPath;
        if (Directory.Exists(dataPath) && Directory.Exists(dataPath + "lua/") && File.Exists(dataPath + ResourceList.FileName))
            CheckExtractGameLua();
        else
            StartRoutine(OnExtractResource());
    }

    private IEnumerator OnExtractResource()
    {
        string dataPath = Util.DataPath;
        string resPath = Util.AppContentPath();
        Util.Log("resPath=" + resPath);
        Util.Log("dataPath=" + dataPath);

        // files.txt marks the resources as extracted, so it is put in place only once every listed file is:
        // a boot that is killed before that finds no mark and copies them all again.
        string listSource = resPath + ResourceList.FileName;
        string listTarget = dataPath + ResourceList.FileName;
        string listPending = PendingName(listTarget);
        if (!Attempt("OnExtractResource", "deleting", listTarget, () => { if (File.Exists(listTarget)) File.Delete(listTarget); }))
            yield break;
        using (var copy = CopyFromPackage("OnExtractResource", listSource, listPending))
        {
            while (copy.MoveNext())
                yield return copy.Current;
        }
        if (_failed)
            yield break;

        string[] lines = [];
        if (!Attempt("OnExtractResource", "reading", listPending, () => lines = File.ReadAllLines(listPending)))
            yield break;
        foreach (string line in lines)
        {
            string? relative = ResourceList.PathOf(line);
            if (relative == null)
                continue; // empty lines carry no file
            string source = resPath + relative;
            string target = dataPath + relative;
            Util.Log("[OnExtractResource] 正在解包文件:>" + source);
            if (!ExtractionPaths.TryResolve(dataPath, relative, out string? folder, out string? file) || file == null)
            {
                string why = file == null && folder != null ? "it names a folder, not a file" : ExtractionPaths.WhySkipped(dataPath, relative);
                Util.LogWarning("[OnExtractResource] skipped " + relative + " of " + listTarget + ": " + why);
                continue;
            }
            if (folder != null && !Attempt("OnExtractResource", "creating the folder", folder, () => Directory.CreateDirectory(folder)))
                yield break;
            using (var copy = CopyFromPackage("OnExtractResource", source, target, listLine: line))
            {
                while (copy.MoveNext())
                    yield return copy.Current;
            }
            if (_failed)
                yield break;
        }
        if (!Attempt("OnExtractResource", "renaming " + listPending + " to", listTarget, () => File.Move(listPending, listTarget, true)))
            yield break;
        yield return new WaitGameSeconds(0.1f);
        CheckExtractGameLua();
    }

    /// <summary>Starts Lua when the three tested entry scripts are there, else copies the missing ones first.</summary>
    public void CheckExtractGameLua()
    {
        string dataPath = Util.DataPath;
        string scripts = dataPath + "gamelua/";
        if (Directory.Exists(dataPath) && Directory.Exists(scripts) && File.Exists(scripts + "Game.lua")
            && File.Exists(scripts + "GameConfig.lua") && File.Exists(scripts + "GameScene.lua"))
            OnResourceInited();
        else
            StartRoutine(OnExtractGameLua());
    }

    private IEnumerator OnExtractGameLua()
    {
        string dataPath = Util.DataPath;
        string resPath = Util.AppContentPath();
        if (!Attempt("OnExtractGameLua", "creating the folder", dataPath + "gamelua",
                () => Directory.CreateDirectory(dataPath + "gamelua")))
            yield break;
        foreach (string name in EntryScripts)
        {
            string source = resPath + name;
            string target = dataPath + name;
            if (File.Exists(target))
                continue; // existing entry scripts are not overwritten
            using (var copy = CopyFromPackage("OnExtractGameLua", source, PendingName(target), "[OnExtractGameLua] 正在解包文件:>" + source))
            {
                while (copy.MoveNext())
                    yield return copy.Current;
            }
            if (_failed || !Attempt("OnExtractGameLua", "renaming to", target, () => File.Move(PendingName(target), target, true)))
                yield break;
        }
        OnResourceInited();
    }

    /// <summary>
    /// Takes the data folder's lock before anything in it is read or written. While another player holds it
    /// (it fills the same folder), this boot says so once and waits, frame by frame; what that player
    /// extracted is then found in place.
    /// </summary>
    private IEnumerator<object?> HoldDataFolder(string dataPath)
    {
        string lockFile = DataFolderLock.PathIn(dataPath);
        bool waited = false;
        while (!_failed)
        {
            DataFolderLock? taken = null;
            if (!Attempt("OnExtractCodeZip", "locking the data folder with", lockFile, () => taken = DataFolderLock.TryTake(dataPath)))
                yield break;
            if (taken != null)
            {
                _folderLock = taken;
                if (waited)
                    Util.Log("the other player let go of the data folder " + dataPath + "; this boot goes on");
                yield break;
            }
            if (!waited)
                Util.LogWarning("the data folder " + dataPath + " is being prepared by another player (it holds "
                    + lockFile + "); this boot waits until that player is done with it");
            waited = true;
            yield return null;
        }
    }

    private void ReleaseDataFolder()
    {
        _folderLock?.Dispose();
        _folderLock = null;
    }

    protected override void OnDestroy() => ReleaseDataFolder();

    /// <summary>Adds the Lua manager and runs the entry script; happens at most once per boot.</summary>
    public void OnResourceInited()
    {
        if (_resourceInited || _failed)
            return;
        ReleaseDataFolder();
        _resourceInited = true;
        sceneObject.AttachComponent<LuaManager>();
        LuaManager.instance!.InitStart();
    }

    /// <summary>The name a file is written under until it is whole; a file that marks extraction as done must
    /// never be seen half-written by the next boot.</summary>
    internal static string PendingName(string path) => path + ".part";

    /// <summary>
    /// Copies one file of the package to <paramref name="target"/>, replacing a file of that name, then waits
    /// for the frame's end. On android the package is an archive read through a web request; elsewhere it is a
    /// folder. <paramref name="copyingLine"/> is logged once the bytes are at hand (after the request, before the
    /// copy). The copy is checked against <paramref name="listLine"/> (the file's files.txt line) and, on
    /// android, against the archive's entry (see <see cref="PackageEntryCheck"/>). A failure stops the boot
    /// (<see cref="_failed"/> is set). Callers step it inside their own routine, so its waits are theirs and
    /// cost no extra frame.
    /// </summary>
    private IEnumerator<object?> CopyFromPackage(string step, string source, string target, string? copyingLine = null,
        string? listLine = null)
    {
        if (Application.platform == TargetPlatform.Android)
        {
            using var request = WebRequest.Get(source);
            yield return request.SendWebRequest();
            if (copyingLine != null)
                Util.Log(copyingLine);
            if (!WriteReceived(step, request, target, listLine))
                yield break;
            yield return null;
        }
        else
        {
            if (copyingLine != null)
                Util.Log(copyingLine);
            if (!Attempt(step, "copying " + source + " to", target,
                    () => PackageEntryCheck.CopyChecked(source, target, PackageName(source), listLine)))
                yield break;
        }
        yield return WaitFrameEnd.Instance;
    }

    /// <summary>Checks and writes what a finished package request received, or stops the boot with its error.</summary>
    private bool WriteReceived(string step, WebRequest request, string target, string? listLine)
    {
        if (request.error != null)
        {
            Fail(step, "reading", request.url, request.error);
            return false;
        }
        byte[] data = request.bytes ?? [];
        string? mismatch = null;
        _archiveCheck ??= new PackageEntryCheck(Application.dataPath);
        if (!Attempt(step, "checking", request.url, () => mismatch = _archiveCheck.AgainstArchive(request.url, data)
                ?? PackageEntryCheck.AgainstList(PackageName(request.url), data, listLine)))
            return false;
        if (mismatch != null)
        {
            Fail(step, "checking", request.url, mismatch);
            return false;
        }
        return Attempt(step, "writing " + request.url + " to", target, () => File.WriteAllBytes(target, data));
    }

    // The file's path below the package's content folder, as files.txt and the error lines name it.
    private static string PackageName(string source)
    {
        string root = Util.AppContentPath();
        return source.StartsWith(root, StringComparison.Ordinal) ? source[root.Length..] : source;
    }

    private bool Attempt(string step, string action, string file, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e)
        {
            Fail(step, action, file, e);
            return false;
        }
    }

    private void Fail(string step, string action, string file, Exception e) =>
        Fail(step, action, file, e.GetType().Name + ": " + e.Message);

    /// <summary>One error line naming the file and the cause, then the error screen; Lua is not started.</summary>
    private void Fail(string step, string action, string file, string cause)
    {
        if (_failed)
            return;
        _failed = true;
        ReleaseDataFolder();
        string line = "[" + step + "] " + action + " " + file + " failed: " + cause;
        Util.LogError(line);
        BootErrorScreen.Show("Preparing the game's files failed; Lua was not started",
            line + "\n\nData folder: " + Util.DataPath + "\nPackage: " + Util.AppContentPath());
    }
}
