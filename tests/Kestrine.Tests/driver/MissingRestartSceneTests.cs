/*
 * Checks that a package lacking Scenes/RestartScene.json ends its boot on BootErrorScreen instead
 * of starting Lua. The test deletes the scene, boots until the error screen exists, and inspects
 * the screen's text, the log and Application.failure. On the desktop it then presses F5 twice,
 * first with the scene still missing and then after writing it back.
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
        boot.WriteScript("Game.lua", "function Start(driver) started = true end\nfunction cshapeCallLua() end");
        string restartScene = Path.Combine(boot.Package, "Scenes", "RestartScene.json");
        // The text is kept so that the same scene can be written back to mend the package.
        string kept = File.ReadAllText(restartScene);
        File.Delete(restartScene);
        boot.Configure(platform);

        boot.Boot(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);
        // Five more frames would reveal a Lua manager that starts late or an error that is logged
        // again, since Assert.Single below accepts just one error line.
        for (int i = 0; i < 5; i++)
            boot.Loop.Step(1f / 30);

        var screen = SceneObject.FindObjectOfType<BootErrorScreen>()!;
        Assert.Contains("'RestartScene' (Scenes/RestartScene.json)", screen.shownText);
        Assert.False(LuaManager.InstanceAlive);
        string line = Assert.Single(boot.Lines(ConsoleMessageKind.Error));
        Assert.Contains("has no scene 'RestartScene'", line);
        Assert.StartsWith("The game package is incomplete", Application.failure);

        // F5 on that screen boots again without the restart scene: still missing, it is reported again; once
        // the package is mended, the boot runs.
        if (platform == "desktop")
        {
            PressF5(boot);
            Assert.Contains(boot.Lines(ConsoleMessageKind.Error), l => l.StartsWith("restarting the boot (F5 pressed on the error screen) without its restart scene"));
            boot.StepUntil(() => SceneObject.FindObjectOfType<BootErrorScreen>() != null);
            File.WriteAllText(restartScene, kept);
            PressF5(boot);
            boot.StepUntil(() => LuaManager.InstanceAlive);
            Assert.Null(SceneObject.FindObjectOfType<BootErrorScreen>());
        }
    }

    private static void PressF5(BootPackage boot)
    {
        boot.Loop.host = InputPressHost.Key(KeyCode.F5); // down in one frame, up in the next
        boot.Loop.Step(1f / 30);
        boot.Loop.Step(1f / 30);
        // Removing the host ends the simulated key input before the caller steps on.
        boot.Loop.host = null;
    }
}
