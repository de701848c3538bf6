using System.Runtime.CompilerServices;
using Engine;

namespace Kestrine.Tests;

/// <summary>
/// A game package for boot tests: the demo's scenes, loading template and the binding's base scripts, with the
/// entry scripts the test writes. Each test starts with an empty world and its own data folder.
/// </summary>
public sealed class BootPackage : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrine-boot-" + Guid.NewGuid().ToString("N"));
    public string Package => Path.Combine(Root, "game");
    public string Data => Path.Combine(Root, "data");
    public EngineLoop Loop { get; } = new();
    public List<(string Message, ConsoleMessageKind Type)> Log { get; } = new();

    private readonly LogMessageHandler _listen;

    public BootPackage()
    {
        EngineLoop.ResetWorld();
        string demo = DemoPackage();
        CopyFolder(Path.Combine(demo, "Kestrine"), Path.Combine(Package, "Kestrine"));
        CopyFolder(Path.Combine(demo, "Scenes"), Path.Combine(Package, "Scenes"));
        CopyFolder(Path.Combine(demo, "Resources", "loadingView"), Path.Combine(Package, "Resources", "loadingView"));
        Directory.CreateDirectory(Path.Combine(Package, "StreamingAssets", "gamelua"));
        File.Copy(Path.Combine(demo, "StreamingAssets", "loading1.jpg"), Path.Combine(Package, "StreamingAssets", "loading1.jpg"));
        Directory.CreateDirectory(Data);
        _listen = (message, _, type) => { lock (Log) Log.Add((message, type)); };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    /// <summary>Writes an entry script into the package's gamelua folder.</summary>
    public void WriteScript(string name, string source) =>
        File.WriteAllText(Path.Combine(Package, "StreamingAssets", "gamelua", name), source);

    /// <summary>Puts the binding's base scripts into the device data folder's lua folder, as the first boot's
    /// extraction would.</summary>
    public void ExtractBaseScripts() =>
        CopyFolder(Path.Combine(Package, "Kestrine", "Pelbrook", "Lua"), Path.Combine(Util.DataPath, "lua"));

    /// <summary>Writes an entry script into the device data folder's gamelua folder.</summary>
    public void WriteDataScript(string name, string source)
    {
        string folder = Path.Combine(Util.DataPath, "gamelua");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), source);
    }

    public void Configure(string platform, int? frameRate = null)
    {
        Application.Configure(new EngineOptions
        {
            Platform = platform,
            PackagePath = Package,
            DataPath = Data,
            ArchiveFolder = Path.Combine(Root, "archives"),
            FrameRate = frameRate,
        });
        AppConst.Version = "1.0";
        Util.ResetPathCaches();
        HostSetup.Register();
    }

    /// <summary>Loads "InitScene" and runs frames until the condition holds (at most 10 s of real time).</summary>
    public void Boot(Func<bool> until, float dt = 1f / 30)
    {
        SceneManager.LoadScene("InitScene");
        StepUntil(until, dt);
    }

    public void StepUntil(Func<bool> condition, float dt = 1f / 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached within 10 s; log:\n" + string.Join("\n", Lines().Where(l => !l.Contains("not exists")).TakeLast(40)));
            Loop.Step(dt);
            Thread.Sleep(1);
        }
    }

    public LuaManager Lua => LuaManager.InstanceAlive ? LuaManager.instance! : throw new InvalidOperationException("no Lua manager");

    public double Number(string expression) => Convert.ToDouble(Lua.State!.DoString("return " + expression)[0]);

    public List<string> Lines(ConsoleMessageKind? type = null)
    {
        lock (Log)
            return Log.Where(l => type == null || l.Type == type).Select(l => l.Message).ToList();
    }

    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        EngineLoop.ResetWorld();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static string DemoPackage([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));

    internal static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
