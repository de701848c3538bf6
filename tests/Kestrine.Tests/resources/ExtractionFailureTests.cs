using Engine;

namespace Kestrine.Tests.Extraction;

/// <summary>
/// A step that cannot read, copy, write or unpack stops the boot on the error screen with one error line that
/// names the file and the cause; Lua does not start, and F5 boots again.
/// </summary>
public class ExtractionFailureTests
{
    public sealed record Case(string Platform, Action<ExtractionPackage, string> Break, string Step, string NamedFile,
        Action<string>? Check = null, Action<string>? BreakArchive = null);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["android, a listed file missing from the package"] = new("android",
            (p, _) => ListMissingFile(p), "OnExtractResource", "lua/kit/Missing.lua"),
        ["ios, a listed file missing from the package"] = new("ios",
            (p, _) => ListMissingFile(p), "OnExtractResource", "lua/kit/Missing.lua"),
        ["android, a target that cannot be written"] = new("android",
            (_, d) => Directory.CreateDirectory(d + "lua/kit/Probe.lua"), "OnExtractResource", "lua/kit/Probe.lua"),
        ["ios, an entry script missing from the package"] = new("ios",
            (p, d) =>
            {
                File.Delete(Path.Combine(p.Streaming, "gamelua", "LoadingView.lua"));
                p.SeedResources(d);
            }, "OnExtractGameLua", "gamelua/LoadingView.lua"),
        ["android, a cut data archive"] = new("android",
            (p, d) => File.WriteAllBytes(d + "lua.zip", p.ScriptArchive()[..200]), "UnLuaZip", "lua.zip"),
        ["android, a data archive damaged after GameScene.lua"] = new("android",
            (p, d) => File.WriteAllBytes(d + "lua.zip", DamagedAfterEntryScripts(p)), "UnLuaZip", "lua/zz-damaged.lua",
            d => Assert.False(File.Exists(d + "gamelua/GameScene.lua"))), // the next boot unpacks again
        // files.txt was written before the change: same size and another md5, or another size.
        ["android, a listed file whose content differs from files.txt"] = new("android",
            (p, _) => p.WritePackageFile("lua/kit/Probe.lua", "return { from = 'PACKAGE' }"), "OnExtractResource", "lua/kit/Probe.lua",
            d => Assert.False(File.Exists(d + "lua/kit/Probe.lua"))),
        ["ios, a listed file longer than files.txt states"] = new("ios",
            (p, _) => p.WritePackageFile("lua/kit/Probe.lua", "return { from = 'package', more = 1 }"), "OnExtractResource", "lua/kit/Probe.lua",
            d => Assert.False(File.Exists(d + "lua/kit/Probe.lua"))),
        ["android, an entry script whose archive checksum does not match its data"] = new("android",
            (_, _) => { }, "OnExtractGameLua", "gamelua/Game.lua",
            d => Assert.False(File.Exists(d + "gamelua/Game.lua")),
            BreakArchive: archive => DamageStatedChecksum(archive, "assets/gamelua/Game.lua")),
    };

    // Flips a bit of the checksum the archive's central directory states for the entry.
    private static void DamageStatedChecksum(string archive, string entry)
    {
        byte[] zip = File.ReadAllBytes(archive);
        byte[] name = System.Text.Encoding.UTF8.GetBytes(entry);
        for (int at = zip.Length - name.Length; at >= 46; at--)
        {
            int header = at - 46;
            if (zip.AsSpan(at, name.Length).SequenceEqual(name) && BitConverter.ToUInt32(zip, header) == 0x02014b50)
            {
                zip[header + 16] ^= 1;
                File.WriteAllBytes(archive, zip);
                return;
            }
        }
        Assert.Fail(entry + " is not in " + archive);
    }

    private static byte[] DamagedAfterEntryScripts(ExtractionPackage package)
    {
        byte[] archive = package.ScriptArchive(("lua/zz-damaged.lua", "-- MARKER of the damaged entry"));
        int at = archive.AsSpan().IndexOf("MARKER"u8);
        archive[at] ^= 0x20;
        return archive;
    }

    public static IEnumerable<object[]> CaseNames() => Cases.Keys.Select(k => new object[] { k });

    private static void ListMissingFile(ExtractionPackage package)
    {
        package.Listed.Add("lua/kit/Missing.lua");
        package.WriteResourceList();
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AFailedStepShowsTheErrorScreenAndLuaDoesNotStart(string name)
    {
        var c = Cases[name];
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        Directory.CreateDirectory(data);
        c.Break(package, data);
        package.Boot.Configure(c.Platform);
        c.BreakArchive?.Invoke(Application.dataPath);

        package.BootToEnd();

        var screen = ExtractionPackage.ErrorScreen();
        Assert.NotNull(screen);
        Assert.False(LuaManager.InstanceAlive);
        Assert.Null(SceneObject.Find("Driver")!.FindComponent<LuaManager>());
        var errors = ErrorLines(package, c.Step);
        string line = Assert.Single(errors);
        Assert.Contains(c.NamedFile, line);
        Assert.Contains(" failed: ", line); // followed by the cause
        Assert.Contains(c.NamedFile, screen!.shownText);
        Assert.True(screen.FindComponent<Engine.UI.Canvas>()!.sortingOrder > 100); // above the loading picture
        c.Check?.Invoke(data);
        if (c.Step == "OnExtractResource")
            Assert.False(File.Exists(data + "files.txt")); // the next boot copies the listed files again
    }

    [Fact]
    public void F5OnTheErrorScreenBootsAgainAndTheRepairedPackageStartsLua()
    {
        using var package = new ExtractionPackage();
        ListMissingFile(package);
        package.Boot.Configure("ios");
        package.BootToEnd();
        Assert.NotNull(ExtractionPackage.ErrorScreen());
        package.NoteGameLog(); // the restarted boot makes a game log of its own

        // The iOS bundle links to the package folder, so the repair is seen by the next boot.
        package.WritePackageFile("lua/kit/Missing.lua", "return {}");
        package.Boot.Loop.host = InputPressHost.Key(KeyCode.F5);
        package.Boot.StepUntil(package.Started);
        package.Boot.Loop.host = null;
        package.Settle();

        package.AssertLuaStartedOnce();
        Assert.True(File.Exists(package.DataFolder() + "lua/kit/Missing.lua"));
    }

    private static List<string> ErrorLines(ExtractionPackage package, string step) =>
        package.Boot.Lines().Where(l => l.StartsWith("[ERROR]", StringComparison.Ordinal)
            && l.Contains("[" + step + "]", StringComparison.Ordinal)).ToList();
}
