using System.Runtime.InteropServices;

namespace Kestrine.Tests.Boot;

/// <summary>How runs of the real player end: stored preferences on every orderly end, and one clear line for a
/// command line or package the player cannot use.</summary>
public class PlayerEndTests
{
    private const string StoringGame = """
        function Start(driver)
            Engine.StoredPreferences.SetString("hero", "kept")
            Kestrine.Util.Log("stored the hero")
        end
        """;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGTERM = 15;

    [Theory]
    [InlineData("frames", 0)]
    [InlineData("SIGTERM", 143)]
    public void PreferencesAreSavedWhenTheRunEnds(string end, int expectedExit)
    {
        using var game = new GamePackageCopy(StoringGame);
        string[] args = ["--package", game.Package, "--data", game.Data, "--headless", "--console", "off"];
        using var player = new PlayerProcess(end == "frames" ? [.. args, "--frames", "20"] : args);
        Assert.True(player.WaitForLine("stored the hero"), player.Output);
        if (end == "SIGTERM")
            Assert.Equal(0, kill(player.Id, SIGTERM));

        Assert.Equal(expectedExit, player.WaitForExit());
        string prefs = Path.Combine(game.Data, "StoredPreferences.json");
        Assert.True(File.Exists(prefs), "no preferences were saved; output:\n" + player.Output);
        Assert.Contains("\"kept\"", File.ReadAllText(prefs));
    }

    // The hero is stored in Start; then every frame event loops for ever (compiled after a few turns).
    private const string StuckGame = StoringGame + """

        function cshapeCallLua(code)
            if code == 1 then local n = 0 while true do n = n + 1 end end
        end
        """;

    // The stock LuaJIT (forced): its compiled loop never sees the watchdog's hook, so after the limit and the
    // grace period the run ends with the overrun's line and exit code 4. Without a limit, a signal ends it.
    [Theory]
    [InlineData("limit", 4, "past its time limit of 0.2 s and the grace period of 1 s")]
    [InlineData("SIGTERM", 143, "SIGTERM: the frame did not end within 3 s of the signal")]
    public void APlayerStuckInACompiledLoopEndsWithItsLineAndExitCodeAndKeepsThePreferences(string end, int expectedExit, string expectedLine)
    {
        using var game = new GamePackageCopy(StuckGame);
        var environment = new Dictionary<string, string> { ["PELBROOK_LUAJIT"] = "system" };
        using var player = new PlayerProcess(environment, "--package", game.Package, "--data", game.Data, "--headless",
            "--console", "off", "--lua-time-limit", end == "limit" ? "0.2" : "0");
        Assert.True(player.WaitForLine("stored the hero"), player.Output);
        if (end == "SIGTERM")
        {
            Thread.Sleep(500);
            Assert.Equal(0, kill(player.Id, SIGTERM));
        }

        Assert.Equal(expectedExit, player.WaitForExit(30000));
        Assert.Contains(player.Lines, l => l.Contains("does not check hooks"));
        Assert.Single(player.Lines, l => l.Contains(expectedLine));
        string prefs = Path.Combine(game.Data, "StoredPreferences.json");
        Assert.True(File.Exists(prefs), "no preferences were saved; output:\n" + player.Output);
        Assert.Contains("\"kept\"", File.ReadAllText(prefs));
    }

    [Theory]
    [InlineData("size")]
    [InlineData("truncated package")]
    public void ARunThatCannotStartEndsWithOneClearLine(string fault)
    {
        using var game = new GamePackageCopy(StoringGame);
        string[] args = fault == "size"
            ? ["--package", game.Package, "--size", "100000x100000", "--frames", "3"]
            : ["--package", TruncatedArchive(game), "--platform", "android", "--data", game.Data, "--headless", "--frames", "3"];
        using var player = new PlayerProcess(args);

        int exit = player.WaitForExit();

        Assert.Equal(2, exit);
        var line = Assert.Single(player.Lines);
        Assert.StartsWith("kestrine-player: ", line);
        Assert.Contains(fault == "size" ? "at most 16384" : "is damaged or truncated", line);
    }

    private static string TruncatedArchive(GamePackageCopy game)
    {
        string archive = Path.Combine(game.Root, "game.apk");
        Engine.PackageArchive.Pack(game.Package, archive);
        byte[] bytes = File.ReadAllBytes(archive);
        File.WriteAllBytes(archive, bytes[..(bytes.Length * 3 / 4)]);
        return archive;
    }
}
