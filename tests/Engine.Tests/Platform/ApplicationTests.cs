/*
 * Checks what Application.Configure makes of its options: platform flags, package and data
 * folders, and the archive built for Android. Further tests cover packing, the network state and
 * the machine's details. The private Configure fills in paths inside a scratch folder that Dispose
 * removes, while tests that need an option left out or a package of their own call
 * Application.Configure directly. Expected values for the network and the machine are read from
 * /sys and /proc, so these tests need Linux.
 */
using System.IO.Compression;
using Engine;

namespace Engine.Tests.Platform;

public class ApplicationTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own and
    /// cases cannot see each other's files.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests", "app-" + Guid.NewGuid().ToString("N"));
    private readonly string _package = FixturePath("packages", "scenes");

    /// <summary>
    /// The folder is made only by tests that write something, and Directory.Delete throws on a
    /// missing one, hence the check.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_scratch))
            Directory.Delete(_scratch, recursive: true);
    }

    /// <summary>
    /// Data and archives go under the scratch folder unless a test names its own data folder, so
    /// runs leave nothing in the user's folders.
    /// </summary>
    private void Configure(string platform, string? data = null) => Application.Configure(new EngineOptions
    {
        Platform = platform,
        PackagePath = _package,
        DataPath = data ?? Path.Combine(_scratch, "data"),
        ArchiveFolder = Path.Combine(_scratch, "archives"),
    });

    [Theory]
    [InlineData("desktop", false, false)]
    [InlineData("editor", false, true)]
    [InlineData("android", true, false)]
    [InlineData("ios", true, false)]
    public void ThePlatformSettingDecidesThePlayerAndItsFlags(string setting, bool mobile, bool editor)
    {
        Configure(setting);
        Assert.Equal(mobile, Application.isMobilePlatform);
        Assert.Equal(editor, Application.isEditor);
        Assert.Equal(mobile ? DeviceKind.Handset : DeviceKind.Desktop, SystemInfo.deviceKind);
        // Desktop and editor map to their Linux values, while the two mobile settings name the
        // emulated device whatever the host is.
        TargetPlatform expected = setting switch
        {
            "android" => TargetPlatform.Android,
            "ios" => TargetPlatform.Ios,
            "editor" => TargetPlatform.EditorLinux,
            _ => TargetPlatform.DesktopLinux,
        };
        Assert.Equal(expected, Application.platform);
    }

    [Fact]
    public void DesktopReadsThePackageFolderAndItsStreamingAssets()
    {
        Configure("desktop");
        Assert.Equal(_package, Application.dataPath);
        Assert.Equal(_package + "/StreamingAssets", Application.shippedFilesFolder);
        Assert.True(File.Exists(Application.shippedFilesFolder + "/sub/hello.txt"));
    }

    [Fact]
    public void AndroidPacksAPackageFolderIntoAnArchiveWithStreamingAssetsUnderAssets()
    {
        Configure("android");
        // On Android the data path is the archive file itself, not a folder, and the streaming
        // assets are addressed by a jar URL inside it.
        string archive = Application.dataPath;
        Assert.EndsWith(".apk", archive);
        Assert.StartsWith(Path.Combine(_scratch, "archives"), archive);
        Assert.Equal("jar:file://" + archive + "!/assets", Application.shippedFilesFolder);

        using (ZipArchive zip = ZipFile.OpenRead(archive))
        {
            var names = zip.Entries.Select(e => e.FullName).ToHashSet();
            // Only the StreamingAssets prefix is rewritten: StreamingAssets/sub/hello.txt is
            // stored as assets/sub/hello.txt, while scenes and resources keep their paths.
            Assert.Contains("assets/sub/hello.txt", names);
            Assert.Contains("Scenes/Main.json", names);
            Assert.Contains("Resources/views/panel.json", names);
            Assert.DoesNotContain(names, n => n.StartsWith("StreamingAssets/"));
        }

        // Scenes and templates come out of the archive.
        SceneManager.LoadScene("Main");
        // The scene's objects are looked up only after the loop has run one step.
        Loop.Step(0.02f);
        Assert.NotNull(SceneObject.Find("root"));
        Assert.NotNull(Resources.Load("views/panel"));
    }

    [Fact]
    public void AndroidTakesAReadyArchiveAsItIsAndRefusesAFileThatIsNotOne()
    {
        Directory.CreateDirectory(_scratch);
        string archive = Path.Combine(_scratch, "game.apk");
        // Packed here by hand, so that Configure is given a finished file and must use that path
        // unchanged instead of building another archive.
        PackageArchive.Pack(_package, archive);
        Application.Configure(new EngineOptions { Platform = "android", PackagePath = archive, DataPath = Path.Combine(_scratch, "data") });
        Assert.Equal(archive, Application.dataPath);

        string notZip = Path.Combine(_scratch, "notes.txt");
        File.WriteAllText(notZip, "not an archive");
        var e = Assert.Throws<InvalidDataException>(() =>
            Application.Configure(new EngineOptions { Platform = "android", PackagePath = notZip }));
        Assert.Contains(notZip, e.Message);

        string truncated = Path.Combine(_scratch, "truncated.apk");
        // Keeps the first three quarters, so 750 of 1000 bytes. The start still looks like a zip,
        // but its directory of entries sits at the end and is lost, so this takes the "damaged"
        // message and not the one for a foreign file.
        File.WriteAllBytes(truncated, File.ReadAllBytes(archive)[..(int)(new FileInfo(archive).Length * 3 / 4)]);
        e = Assert.Throws<InvalidDataException>(() =>
            Application.Configure(new EngineOptions { Platform = "android", PackagePath = truncated }));
        Assert.StartsWith("android package " + truncated + " is damaged or truncated: ", e.Message);
    }

    [Fact]
    public void PackingSkipsLinksWithAWarningAndLeavesNoTemporaryArchive()
    {
        string package = Path.Combine(_scratch, "linked");
        string outside = Path.Combine(_scratch, "outside");
        Directory.CreateDirectory(Path.Combine(package, "StreamingAssets"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not part of the package");
        File.WriteAllText(Path.Combine(package, "StreamingAssets", "kept.txt"), "kept");
        // One link to a folder and one to a file, at different depths, both leading outside the
        // package. Following either would put secret.txt into the archive.
        Directory.CreateSymbolicLink(Path.Combine(package, "StreamingAssets", "system"), outside);
        File.CreateSymbolicLink(Path.Combine(package, "secret.txt"), Path.Combine(outside, "secret.txt"));
        string archives = Path.Combine(_scratch, "archives");
        Directory.CreateDirectory(archives);
        string archive = Path.Combine(archives, "linked.apk");
        string abandoned = archive + ".2147480000.tmp"; // left by a packing process that no longer runs
        File.WriteAllText(abandoned, "half an archive");

        var warnings = new List<string>();
        // Kept in a variable so that the same delegate can be removed in the finally block; only
        // warnings are collected.
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Warning) warnings.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            PackageArchive.Pack(package, archive);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }

        using (ZipArchive zip = ZipFile.OpenRead(archive))
            Assert.Equal(["assets/kept.txt"], zip.Entries.Select(e => e.FullName));
        // One warning for each link, each naming a target under the outside folder.
        Assert.Equal(2, warnings.Count(w => w.Contains("skipped the link") && w.Contains(outside)));
        // The finished archive must be the only file left, so Pack has to clear the abandoned one
        // as well as its own temporary file.
        Assert.Equal([archive], Directory.GetFiles(archives));

        // A pack that fails at its last step (the archive's place is taken by a folder) leaves nothing either.
        string blocked = Path.Combine(archives, "blocked.apk");
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => PackageArchive.Pack(package, blocked));
        // GetFiles does not list folders, so blocked.apk is absent here and any leftover temporary
        // file would show.
        Assert.Equal([archive], Directory.GetFiles(archives));
    }

    [Fact]
    public void IosKeepsStreamingAssetsInRawBesideThePackageContent()
    {
        Configure("ios");
        // Unlike on Android, this is a real folder, so plain file calls can read from it.
        Assert.Equal(Application.dataPath + "/Raw", Application.shippedFilesFolder);
        Assert.Equal("hello streaming\n", File.ReadAllText(Application.shippedFilesFolder + "/sub/hello.txt"));
        Assert.True(File.Exists(Application.dataPath + "/Scenes/Main.json"));
    }

    [Fact]
    public void ThePersistentFolderIsPerUserAndPlatformUnlessGiven()
    {
        Configure("android", data: Path.Combine(_scratch, "mine"));
        Assert.Equal(Path.Combine(_scratch, "mine"), Application.savedDataFolder);
        Assert.True(Directory.Exists(Application.savedDataFolder));

        // Environment variables belong to the whole process, so the old value is put back at the
        // end. If it was unset, the null saved here removes the variable again.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_scratch, "xdg"));
        try
        {
            // No DataPath is given, so the default is used: the variable's folder, then the
            // product's name, then the platform. Pointing the variable at the scratch folder keeps
            // this out of the real home.
            Application.Configure(new EngineOptions { Platform = "ios", PackagePath = _package });
            Assert.Equal(Path.Combine(_scratch, "xdg", "Kestrine", "ios"), Application.savedDataFolder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    [Fact]
    public void ABadPlatformOrAMissingPackageFailsWithOneClearLine()
    {
        var platform = Assert.Throws<ArgumentException>(() => Configure("playstation"));
        // Only the start is compared, because ArgumentException can append a parameter name to its
        // message.
        Assert.StartsWith("unknown platform 'playstation' (expected one of: desktop, android, ios, editor)", platform.Message);

        var missing = Assert.Throws<FileNotFoundException>(() =>
            Application.Configure(new EngineOptions { PackagePath = Path.Combine(_scratch, "nothing") }));
        Assert.Equal("game package not found: " + Path.Combine(_scratch, "nothing"), missing.Message);
    }

    [Fact]
    public void ReachabilityCanBeFixedForTheEmulationAndReleasedAgain()
    {
        // Works out the expected answer from the kernel: any interface other than loopback whose
        // state reads "up" counts as a local network.
        bool interfaceUp = Directory.GetDirectories("/sys/class/net")
            .Any(d => Path.GetFileName(d) != "lo" && File.ReadAllText(Path.Combine(d, "operstate")).Trim() == "up");
        NetworkAccess measured = Application.networkAccess;
        Assert.Equal(interfaceUp ? NetworkAccess.LocalNetwork : NetworkAccess.None, measured);

        // Mobile data is neither of the two values that can be measured above, so reading it back
        // proves the fixed value is in use. The reset must then bring back the measured one.
        Application.networkAccess = NetworkAccess.MobileData;
        Assert.Equal(NetworkAccess.MobileData, Application.networkAccess);
        Application.ResetNetworkAccess();
        Assert.Equal(measured, Application.networkAccess);
    }

    [Fact]
    public void SystemInformationDescribesThisMachine()
    {
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        Assert.Equal(Environment.MachineName, SystemInfo.deviceName);
        string meminfo = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:"));
        // The line holds a label, a run of spaces, the number and a unit; dropping empty parts
        // puts the number at index 1. It is in kilobytes, so 16384000 becomes 16000 megabytes.
        long kb = long.Parse(meminfo.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        Assert.Equal((int)(kb / 1024), SystemInfo.systemMemorySize);
        // Some processors report no "model name" line; the result is then empty and the comparison
        // is skipped. Splitting into at most two parts keeps any colon inside the name.
        string model = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name"))?.Split(':', 2)[1].Trim() ?? "";
        if (model.Length > 0)
            Assert.Equal(model, SystemInfo.processorType);
        Assert.StartsWith("Linux " + File.ReadAllText("/proc/sys/kernel/osrelease").Trim(), SystemInfo.operatingSystem);
    }
}
