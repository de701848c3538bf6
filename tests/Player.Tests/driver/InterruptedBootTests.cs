namespace Kestrine.Tests.Boot;

/// <summary>A first device boot killed with SIGKILL while it unpacks must not spoil the data folder: the next
/// boot unpacks again and runs the game.</summary>
public class InterruptedBootTests
{
    private const string Unpacking = "正在解包文件:>";
    private const string GameStarted = "#############Game.lua Start on Driver";

    // The demo lists 14 resource files and then copies 4 entry scripts: kills before the first lua/ file,
    // among them, on the base script, after the last resource and among the entry scripts.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(16)]
    public void ABootKilledWhileUnpackingIsFollowedByOneThatRunsTheGame(int killAfterFile)
    {
        string data = Path.Combine(Path.GetTempPath(), "kestrine-kill-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--package", PlayerProcess.DemoPackage, "--platform", "android", "--data", data, "--headless"];
        try
        {
            using (var first = new PlayerProcess(args))
            {
                Assert.True(first.WaitForLine(Unpacking, killAfterFile), "the first boot did not unpack file " + killAfterFile + ":\n" + first.Output);
                first.Kill9();
                first.WaitForExit();
                Assert.DoesNotContain(first.Lines, l => l.Contains(GameStarted));
            }

            using var second = new PlayerProcess([.. args, "--frames", "600"]);
            Assert.True(second.WaitForLine(GameStarted), "the boot after the kill did not run the game:\n" + second.Output);
            // Nothing of the boot failed (the demo's own network errors do not count: a dev server may or may not run).
            Assert.False(second.Lines.Any(l => l.Contains("####ERROR###") || l.Contains("[OnExtract") && l.Contains(" failed: ")),
                "the boot after the kill reported a failure:\n" + second.Output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
