using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kestrine.Tests;

/// <summary>
/// A device package for first-boot extraction: framework scripts under StreamingAssets/lua (the binding's base
/// scripts and a probe module), the four entry scripts, and files.txt listing lua/ (with blank lines). Every
/// script records where the copy that ran came from ("package", "archive" or "data"), so a test sees which
/// source the boot used. The data folder is prepared by hand before the boot: nothing may read
/// <see cref="Util.DataPath"/> earlier, since the SDK's version names it.
/// </summary>
public sealed class ExtractionPackage : IDisposable
{
    public const string SdkVersion = SdkTestAnswers.Version;
    public const string EnterLine = "#############Enter#####Game.lua##########";

    public static readonly string[] EntryNames = ["Game.lua", "GameScene.lua", "GameConfig.lua", "LoadingView.lua"];

    private readonly IJavaVm _savedVm = JavaBridge.vm;
    private readonly HashSet<GameLog> _gameLogs = new();

    public BootPackage Boot { get; } = new();
    public string Streaming => Path.Combine(Boot.Package, "StreamingAssets");

    /// <summary>The lua/ files the package lists, relative to StreamingAssets.</summary>
    public List<string> Listed { get; } = new();

    public ExtractionPackage()
    {
        string baseScripts = Path.Combine(Boot.Package, "Kestrine", "Pelbrook", "Lua");
        foreach (string file in Directory.GetFiles(baseScripts, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            WritePackageFile("lua/" + Path.GetRelativePath(baseScripts, file).Replace('\\', '/'), File.ReadAllText(file));
        // The framework folder is not readable on a device; the extracted lua/ must serve the base scripts.
        Directory.Delete(Path.Combine(Boot.Package, "Kestrine"), recursive: true);
        WritePackageFile("lua/kit/Probe.lua", "return { from = 'package' }");
        foreach (var (name, source) in EntryScripts("package"))
            WritePackageFile("gamelua/" + name, source);
        WriteResourceList();
    }

    /// <summary>The entry scripts: Game.lua needs GameConfig, GameScene and the framework's probe module, and
    /// counts its Start calls; each script stores its origin in a global of its own.</summary>
    public static IEnumerable<(string Name, string Source)> EntryScripts(string origin) =>
    [
        ("Game.lua", $"""
            GameOrigin = "{origin}"
            require "GameConfig"
            require "GameScene"
            Probe = require "kit.Probe"
            starts = 0
            function Start(driver) starts = starts + 1 end
            function cshapeCallLua(code, value) end
            """),
        ("GameScene.lua", $"SceneOrigin = \"{origin}\""),
        ("GameConfig.lua", $"ConfigOrigin = \"{origin}\""),
        ("LoadingView.lua", $"LoadingOrigin = \"{origin}\""),
    ];

    public void WritePackageFile(string relative, string content)
    {
        string path = Path.Combine(Streaming, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        if (relative.StartsWith("lua/", StringComparison.Ordinal) && !Listed.Contains(relative))
            Listed.Add(relative);
    }

    /// <summary>files.txt with path|md5|size lines, a blank line in the middle and one at the end.</summary>
    public void WriteResourceList()
    {
        var lines = Listed.Select(p =>
        {
            string file = Path.Combine(Streaming, p);
            string md5 = File.Exists(file) ? Convert.ToHexString(MD5.HashData(File.ReadAllBytes(file))).ToLowerInvariant() : "0";
            long size = File.Exists(file) ? new FileInfo(file).Length : 0;
            return p + "|" + md5 + "|" + size;
        }).ToList();
        lines.Insert(lines.Count / 2, "");
        File.WriteAllText(Path.Combine(Streaming, "files.txt"), string.Join("\n", lines) + "\n\n");
    }

    /// <summary>The package's lua.zip: the entry scripts (origin "archive") and the package's lua/ files.</summary>
    public void WritePackageArchive() => File.WriteAllBytes(Path.Combine(Streaming, "lua.zip"), ScriptArchive());

    /// <summary>lua.zip: a folder entry, the entry scripts (origin "archive"), the listed lua/ files, then the extra entries.</summary>
    public byte[] ScriptArchive(params (string Name, string Content)[] extra)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            zip.CreateEntry("gamelua/");
            foreach (var (name, source) in EntryScripts("archive"))
                Add(zip, "gamelua/" + name, source);
            foreach (string p in Listed)
                Add(zip, p, File.ReadAllText(Path.Combine(Streaming, p)));
            foreach (var (name, content) in extra)
                Add(zip, name, content, CompressionLevel.NoCompression); // stored, so a test can find and damage it
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive zip, string name, string content, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var stream = zip.CreateEntry(name, level).Open();
        stream.Write(Encoding.UTF8.GetBytes(content));
    }

    /// <summary>The data folder the boot will use for an SDK version.</summary>
    public string DataFolder(string version = SdkVersion) => Path.Combine(Boot.Data, version.Replace(".", "_")) + "/";

    /// <summary>What a completed first boot leaves: the listed files and files.txt.</summary>
    public void SeedResources(string data)
    {
        foreach (string p in Listed)
            WriteFile(data + p, File.ReadAllText(Path.Combine(Streaming, p)));
        WriteFile(data + "files.txt", File.ReadAllText(Path.Combine(Streaming, "files.txt")));
    }

    public void SeedEntryScripts(string data, string origin, params string[] except)
    {
        foreach (var (name, source) in EntryScripts(origin))
        {
            if (!except.Contains(name))
                WriteFile(data + "gamelua/" + name, source);
        }
    }

    public static void WriteFile(string path, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>Makes the android emulation's SDK answer another version.</summary>
    public static void UseSdkVersion(string version) => JavaBridge.vm = new StandInJavaVm(new StandInActivity(version));

    /// <summary>Boots until Lua's Start ran or the error screen is up, then a few frames more (nothing else may happen).</summary>
    public void BootToEnd()
    {
        Boot.Boot(() => Started() || ErrorScreen() != null);
        Settle();
    }

    /// <summary>Ten more frames, after which the boot's game log is noted (see <see cref="Dispose"/>).</summary>
    public void Settle()
    {
        for (int i = 0; i < 10; i++)
            Boot.Loop.Step(1f / 30);
        NoteGameLog();
    }

    /// <summary>Each device boot makes a game log that listens to the engine console for the rest of the
    /// process; the logs noted here stop listening when the package is disposed, so later tests that count
    /// console lines are not disturbed.</summary>
    public void NoteGameLog()
    {
        if (GameLog.instance != null)
            _gameLogs.Add(GameLog.instance);
    }

    public bool Started() => LuaManager.InstanceAlive && Boot.Number("starts or 0") >= 1;

    public static BootErrorScreen? ErrorScreen() => SceneObject.FindObjectOfType<BootErrorScreen>();

    public string Global(string name) => Convert.ToString(Boot.Lua.State!.DoString("return tostring(" + name + ")")[0]) ?? "";

    /// <summary>Asserts one Lua start in this boot: one manager on the driver, one run of Game.lua, one Start.</summary>
    public void AssertLuaStartedOnce()
    {
        Assert.Null(ErrorScreen());
        var driver = SceneObject.Find("Driver");
        Assert.NotNull(driver);
        Assert.Single(driver!.FindComponents<LuaManager>());
        Assert.Single(Boot.Lines(), l => l.EndsWith(EnterLine, StringComparison.Ordinal));
        Assert.Equal(1, Boot.Number("starts"));
        Assert.Equal("package", Global("Probe.from"));
    }

    /// <summary>The files each step logged as extracted, as paths below the package content folder.</summary>
    public List<string> Extracted(string step)
    {
        string marker = "[" + step + "] 正在解包文件:>" + Util.AppContentPath();
        return Boot.Lines().Where(l => !l.StartsWith("[SYS_", StringComparison.Ordinal) && l.Contains(marker, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..]).ToList();
    }

    public void Dispose()
    {
        JavaBridge.vm = _savedVm;
        NoteGameLog();
        foreach (var log in _gameLogs)
            log.StopListening();
        Boot.Dispose();
    }
}
