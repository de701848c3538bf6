/*
 * Starts the player headless on examples/minimal for 60 frames and judges the run by its exit
 * code, its greeting and the absence of error lines.
 */
namespace Kestrine.Tests.Boot;

/// <summary>The smallest package of one's own, examples/minimal, boots in the player and draws its text.</summary>
public sealed class MinimalPackageTests
{
    [Fact]
    public void TheMinimalPackageBootsAndRunsItsFrames()
    {
        string package = Path.Combine(PlayerProcess.Repository(), "examples", "minimal");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-minimal-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var player = new PlayerProcess("--package", package, "--data", data, "--frames", "60", "--headless");
            Assert.Equal(0, player.WaitForExit());
            Assert.Contains("minimal game started on Driver", player.Output);
            Assert.DoesNotContain(player.Lines, l => l.StartsWith("[Error]"));
        }
        finally
        {
            // A run that ends before creating the data folder leaves nothing to delete, and an
            // exception thrown here would hide the failed assertion.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
