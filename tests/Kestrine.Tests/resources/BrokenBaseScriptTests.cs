using Engine;

namespace Kestrine.Tests.Extraction;

/// <summary>The binding's base script (lua/pelbrook.lua) missing or failing is treated like a failing entry
/// script: the desktop shows the error screen, a device unpacks again.</summary>
public class BrokenBaseScriptTests
{
    [Theory]
    [InlineData("missing")]
    [InlineData("cut short")]
    public void OnADeviceTheResourcesAreUnpackedAgainAndLuaStarts(string damage)
    {
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        // What an interrupted first boot of an older build left: files.txt in place, the base script not whole.
        package.SeedResources(data);
        package.SeedEntryScripts(data, "data");
        string baseScript = data + "lua/pelbrook.lua";
        if (damage == "missing")
            File.Delete(baseScript);
        else
        {
            string text = File.ReadAllText(baseScript);
            File.WriteAllText(baseScript, text[..(text.IndexOf("function pelbrook.update", StringComparison.Ordinal) + 20)]);
        }
        package.Boot.Configure("android");

        package.Boot.Boot(() => package.Started() || ExtractionPackage.ErrorScreen() != null);
        package.Settle();

        Assert.True(ExtractionPackage.ErrorScreen() == null, string.Join("\n", package.Boot.Lines()));
        Assert.Equal(1, package.Boot.Number("starts"));
        Assert.Single(package.Boot.Lines(ConsoleMessageKind.Error), l => l.Contains("######pelbrook.lua####ERROR###lua文件出错,删除解压重启#####"));
        Assert.Equal(package.Listed, package.Extracted("OnExtractResource"));
        Assert.DoesNotContain(package.Boot.Lines(), l => l.Contains("not exists"));
    }

    [Fact]
    public void OnTheDesktopTheErrorScreenShowsAndNoFrameEventIsSent()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start() end function cshapeCallLua() end");
        File.WriteAllText(Path.Combine(boot.Package, "Kestrine", "Pelbrook", "Lua", "pelbrook.lua"), "error('base script broken on purpose')");
        boot.Configure("desktop");

        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);
        int linesBefore = boot.Lines().Count;
        for (int i = 0; i < 10; i++)
            boot.Loop.Step(1f / 30);

        string shown = SceneObject.FindObjectOfType<BootErrorScreen>()!.shownText;
        Assert.Contains("pelbrook.lua failed", shown);
        Assert.Contains("base script broken on purpose", shown);
        Assert.Single(boot.Lines(ConsoleMessageKind.Error), l => l.StartsWith("######pelbrook.lua####ERROR###"));
        Assert.Equal(linesBefore, boot.Lines().Count); // frames on the error screen log nothing
        Assert.DoesNotContain(boot.Lines(), l => l.Contains("Enter#####Game.lua"));
    }

    [Fact]
    public void AMalformedLoadingTemplateBootsOnWithOneWarning()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start() started = true end");
        File.WriteAllText(Path.Combine(boot.Package, "Resources", "loadingView", "loadingGo.json"), "{ \"name\": \"loadingGo\", ");
        boot.Configure("desktop");

        boot.Boot(() => LuaManager.InstanceAlive);

        Assert.Equal(true, boot.Lua.State!.DoString("return started")[0]);
        Assert.Single(boot.Lines(ConsoleMessageKind.Warning), l => l.Contains("loadingView/loadingGo cannot be read"));
        // The engine names the bad file itself; the boot adds its one warning and goes on.
        Assert.Single(boot.Lines(ConsoleMessageKind.Error), l => l.StartsWith("Resources/loadingView/loadingGo.json: malformed JSON"));
        Assert.Empty(boot.Lines(ConsoleMessageKind.Exception));
    }
}
