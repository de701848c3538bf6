using Engine;

namespace Kestrine.Tests.Extraction;

/// <summary>
/// What the first boot on a device extracts, by what the data folder already holds. Every case ends with Lua
/// started exactly once, from the copy of each script that the case expects.
/// </summary>
public class DecisionTableTests
{
    private static readonly string[] AllEntryScripts = ExtractionPackage.EntryNames.Select(n => "gamelua/" + n).ToArray();

    /// <param name="Resources">true: every listed file is copied; false: none.</param>
    /// <param name="EntryCopies">The entry scripts copied from the package, in order.</param>
    /// <param name="Origins">Where Game.lua, GameConfig.lua and GameScene.lua that ran came from.</param>
    public sealed record Case(
        string Platform,
        Action<ExtractionPackage, string> Prepare,
        bool Resources,
        string[] EntryCopies,
        (string Game, string Config, string Scene) Origins,
        Action<ExtractionPackage, string>? Check = null);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["android, fresh data folder"] = new("android", (_, _) => { }, true, AllEntryScripts, ("package", "package", "package"),
            (p, d) => Assert.Equal(File.ReadAllText(Path.Combine(p.Streaming, "files.txt")), File.ReadAllText(d + "files.txt"))),
        ["android, stale files.txt without lua/"] = new("android", (_, d) => ExtractionPackage.WriteFile(d + "files.txt", "lua/old.lua|0|0"),
            true, AllEntryScripts, ("package", "package", "package"),
            (p, d) => Assert.Equal(File.ReadAllText(Path.Combine(p.Streaming, "files.txt")), File.ReadAllText(d + "files.txt"))),
        ["ios, fresh data folder, no package archive"] = new("ios", (_, _) => { }, true, AllEntryScripts, ("package", "package", "package")),
        ["ios, fresh data folder, package archive"] = new("ios", (p, _) => p.WritePackageArchive(), false, [], ("archive", "archive", "archive"),
            (_, d) =>
            {
                Assert.True(File.Exists(d + "lua.zip"));
                Assert.False(File.Exists(d + "files.txt")); // the resource list is not used
            }),
        ["android, data archive, GameScene.lua missing"] = new("android",
            (p, d) => File.WriteAllBytes(d + "lua.zip", p.ScriptArchive()), false, [], ("archive", "archive", "archive"),
            (_, d) => Assert.True(File.Exists(d + "lua.zip"))), // the archive stays
        ["android, data archive, GameScene.lua present"] = new("android",
            (p, d) =>
            {
                File.WriteAllBytes(d + "lua.zip", p.ScriptArchive());
                p.SeedResources(d);
                p.SeedEntryScripts(d, "data");
            }, false, [], ("data", "data", "data")),
        ["android, resources and entry scripts present"] = new("android",
            (p, d) =>
            {
                p.SeedResources(d);
                p.SeedEntryScripts(d, "data");
            }, false, [], ("data", "data", "data")),
        ["ios, resources present, Game.lua missing"] = new("ios",
            (p, d) =>
            {
                p.SeedResources(d);
                p.SeedEntryScripts(d, "data", "Game.lua");
            }, false, ["gamelua/Game.lua"], ("package", "data", "data")),
        ["android, resources present, GameConfig.lua missing"] = new("android",
            (p, d) =>
            {
                p.SeedResources(d);
                p.SeedEntryScripts(d, "data", "GameConfig.lua");
            }, false, ["gamelua/GameConfig.lua"], ("data", "package", "data")),
        ["android, only LoadingView.lua missing"] = new("android",
            (p, d) =>
            {
                p.SeedResources(d);
                p.SeedEntryScripts(d, "data", "LoadingView.lua");
            }, false, [], ("data", "data", "data"),
            (_, d) => Assert.False(File.Exists(d + "gamelua/LoadingView.lua"))),
    };

    public static IEnumerable<object[]> CaseNames() => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheFirstBootExtractsWhatIsMissingThenStartsLuaOnce(string name)
    {
        var c = Cases[name];
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        Directory.CreateDirectory(data);
        c.Prepare(package, data);
        package.Boot.Configure(c.Platform);

        package.BootToEnd();

        Assert.Equal(data, Util.DataPath);
        package.AssertLuaStartedOnce();
        Assert.Equal(c.Resources ? package.Listed : new List<string>(), package.Extracted("OnExtractResource"));
        Assert.Equal(c.EntryCopies, package.Extracted("OnExtractGameLua"));
        Assert.Equal(c.Origins, (package.Global("GameOrigin"), package.Global("ConfigOrigin"), package.Global("SceneOrigin")));
        if (c.Resources)
        {
            foreach (string p in package.Listed)
                Assert.Equal(File.ReadAllText(Path.Combine(package.Streaming, p)), File.ReadAllText(data + p));
        }
        c.Check?.Invoke(package, data);
    }

    [Fact]
    public void ANewVersionExtractsIntoANewFolderAndLeavesTheOldOneAlone()
    {
        using var package = new ExtractionPackage();
        string old = package.DataFolder();
        package.SeedResources(old);
        package.SeedEntryScripts(old, "data");
        var before = Snapshot(old);
        ExtractionPackage.UseSdkVersion("1.1.0");
        package.Boot.Configure("android");

        package.BootToEnd();

        Assert.Equal(package.DataFolder("1.1.0"), Util.DataPath);
        Assert.Equal("1.1.0", AppConst.Version);
        package.AssertLuaStartedOnce();
        Assert.Equal(package.Listed, package.Extracted("OnExtractResource"));
        Assert.Equal(AllEntryScripts, package.Extracted("OnExtractGameLua"));
        Assert.Equal(before, Snapshot(old));
    }

    [Fact]
    public void ArchiveEntriesThatAreRootedOrClimbAreSkipped()
    {
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        string rooted = Path.Combine(package.Boot.Root, "rooted.txt");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(data + "lua.zip", package.ScriptArchive(
            ("../escaped.txt", "out"), (rooted, "out"), ("gamelua/../climbs-back.txt", "in, but by ..")));
        package.Boot.Configure("android");

        package.BootToEnd();

        package.AssertLuaStartedOnce();
        Assert.Equal("archive", package.Global("GameOrigin"));
        Assert.False(File.Exists(Path.Combine(package.Boot.Data, "escaped.txt")));
        Assert.False(File.Exists(rooted));
        Assert.False(File.Exists(data + "climbs-back.txt"));
        var skipped = package.Boot.Lines()
            .Where(l => !l.StartsWith("[SYS_", StringComparison.Ordinal) && l.Contains("[UnLuaZip] skipped entry", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(3, skipped.Count);
        Assert.Contains(skipped, l => l.Contains(rooted, StringComparison.Ordinal));
        Assert.Contains(skipped, l => l.Contains("climbs-back.txt") && l.EndsWith("the name has a \"..\" part"));
    }

    [Fact]
    public void ListedPathsWithAParentPartAreSkippedWithTheReason()
    {
        using var package = new ExtractionPackage();
        package.WritePackageFile("lua/back.txt", "back");
        File.AppendAllText(Path.Combine(package.Streaming, "files.txt"), "lua/../lua/back.txt|0|4\n../escaped.txt|0|3\nlua/\n");
        package.Boot.Configure("android");

        package.BootToEnd();

        package.AssertLuaStartedOnce();
        var skipped = package.Boot.Lines(ConsoleMessageKind.Warning)
            .Where(l => l.Contains("[OnExtractResource] skipped", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, skipped.Count);
        Assert.Contains(skipped, l => l.Contains("skipped lua/../lua/back.txt") && l.EndsWith("the name has a \"..\" part"));
        Assert.Contains(skipped, l => l.Contains("skipped ../escaped.txt") && l.EndsWith("the name has a \"..\" part"));
        Assert.Contains(skipped, l => l.Contains("skipped lua/ ") && l.EndsWith("it names a folder, not a file"));
        Assert.False(File.Exists(Path.Combine(package.Boot.Data, "escaped.txt")));
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllText);
}
