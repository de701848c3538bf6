/*
 * Boots a package whose RestartScene file was deleted, once per platform, and expects the error
 * screen with one logged error before the Lua side starts.
 */
using Engine;

namespace Kestrine.Tests.Boot;

public class MissingRestartSceneTests
{
    [Theory]
    [InlineData("desktop")]
    [InlineData("android")]
    public void APackageWithoutTheRestartSceneStopsAtTheStartOfTheBoot(string platform)
    {
        using var boot = new BootPackage();
        // The script is valid, so the missing scene is the only reason for the boot to stop.
        boot.WriteScript("Game.lua", "function Start(driver) started = true end\nfunction cshapeCallLua() end");
        File.Delete(Path.Combine(boot.Package, "Scenes", "RestartScene.json"));
        boot.Configure(platform);

        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);
        // Five further frames give a repeated error the chance to appear, which the single-error
        // check below would catch.
        for (int i = 0; i < 5; i++)
            boot.Loop.Step(1f / 30);

        var screen = SceneObject.FindObjectOfType<BootErrorScreen>()!;
        Assert.Contains("'RestartScene' (Scenes/RestartScene.json)", screen.shownText);
        Assert.False(LuaManager.InstanceAlive);
        string line = Assert.Single(boot.Lines(ConsoleMessageKind.Error));
        Assert.Contains("has no scene 'RestartScene'", line);
        Assert.StartsWith("The game package is incomplete", Application.failure);

        // F5 on that screen cannot restart: it says so instead of failing inside the frame.
        BootRecovery.RestartBoot("F5 pressed on the error screen");
        Assert.Contains(boot.Lines(ConsoleMessageKind.Error), l => l.StartsWith("cannot restart the boot (F5 pressed"));
        // The refused restart must not leave a scene load queued for a later frame.
        Assert.False(SceneManager.isLoadPending);
    }
}
