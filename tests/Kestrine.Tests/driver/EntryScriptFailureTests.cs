using Engine;

namespace Kestrine.Tests.Boot;

public class EntryScriptFailureTests
{
    private const string Broken = "function Start(driver\n  -- the closing parenthesis is missing\nend\n";

    [Fact]
    public void OnADeviceTheEntryScriptsAreDeletedAndTheBootRestartsUntilTheBound()
    {
        using var boot = new BootPackage();
        // What a new unpacking brings back: the package's own entry scripts, with the same broken Game.lua.
        boot.WriteScript("Game.lua", Broken);
        boot.WriteScript("GameConfig.lua", "GameConfig = {}");
        boot.WriteScript("GameScene.lua", "GameScene = {}");
        boot.WriteScript("LoadingView.lua", "LoadingView = {}");
        boot.Configure("android");
        boot.ExtractBaseScripts();
        boot.WriteDataScript("Game.lua", Broken);
        boot.WriteDataScript("GameConfig.lua", "GameConfig = {}");
        boot.WriteDataScript("GameScene.lua", "GameScene = {}");
        boot.WriteDataScript("LoadingView.lua", "LoadingView = {}");
        File.WriteAllText(Util.DataPath + "files.txt", ""); // the resources count as extracted

        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);

        var lines = boot.Lines();
        var failures = lines.Where(l => l.StartsWith("[ERROR]") && l.Contains("######Game.lua####ERROR###")).ToList();
        Assert.Equal(BootRecovery.MaxRestartsInRow + 1, failures.Count);
        // Only the failures that are followed by a restart announce one; the last says that none follows.
        Assert.All(failures.SkipLast(1), l => Assert.Contains("lua文件出错,删除解压重启", l));
        Assert.DoesNotContain("删除解压重启", failures[^1]);
        Assert.Contains("Game.lua", failures[^1]);
        Assert.Single(lines, l => l.StartsWith("[ERROR]") && l.Contains("no restart follows"));
        Assert.Equal(BootRecovery.MaxRestartsInRow + 1, lines.Count(l => l.StartsWith("[INFO]") && l.EndsWith("] LuaManager start 2")));

        string gamelua = Util.DataPath + "gamelua/";
        // On a device every host line goes through the game log, which prefixes level, time and caller.
        var deleted = lines.Where(l => l.StartsWith("[INFO]") && l.Contains("######删除文件#####")).Take(3)
            .Select(l => l[l.IndexOf("######删除文件#####", StringComparison.Ordinal)..]).ToList();
        Assert.Equal(
            new[] { "Game.lua", "GameConfig.lua", "GameScene.lua" }.Select(n => "######删除文件#####" + gamelua + n),
            deleted);
        Assert.True(File.Exists(gamelua + "LoadingView.lua"));
        string shown = SceneObject.FindObjectOfType<BootErrorScreen>()!.shownText;
        Assert.Contains("Game.lua", shown);
        Assert.Contains("Tap the screen", shown);
        Assert.DoesNotContain("F5", shown);

        // A tap boots again: the scripts are unpacked anew and the bound counts from the start.
        int starts = lines.Count(l => l.EndsWith("] LuaManager start 2"));
        boot.Loop.host = InputPressHost.Click();
        boot.StepUntil(() => boot.Lines().Count(l => l.EndsWith("] LuaManager start 2")) > starts);
        boot.Loop.host = null;
        var after = boot.Lines().Skip(lines.Count).ToList();
        Assert.Contains(after, l => l.Contains("restarting the boot: the error screen was tapped"));
        Assert.Contains(after, l => l.Contains("[OnExtractGameLua] 正在解包文件:>") && l.EndsWith("gamelua/Game.lua"));
    }

    [Fact]
    public void OnTheDesktopNothingIsDeletedAndTheErrorScreenShowsTheMessage()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start(driver) error('start failed on purpose') end");
        boot.Configure("desktop");

        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);

        string shown = SceneObject.FindObjectOfType<BootErrorScreen>()!.shownText;
        Assert.Contains("start failed on purpose", shown);
        Assert.Contains("traceback", shown);
        Assert.True(File.Exists(Path.Combine(boot.Package, "StreamingAssets", "gamelua", "Game.lua")));
        Assert.DoesNotContain(boot.Lines(), l => l.StartsWith("######删除文件#####"));
        Assert.True(LuaManager.InstanceAlive); // the VM stays up for the developer console
    }
}
