using Engine;

namespace Kestrine.Tests.Extraction;

/// <summary>A first boot whose data folder another player is filling waits for it, says so, and then runs on
/// what that player extracted.</summary>
public class SharedDataFolderTests
{
    private const string Waiting = "is being prepared by another player";

    [Fact]
    public void ABootWaitsWhileAnotherPlayerHoldsTheDataFolderAndSaysSoOnce()
    {
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        Directory.CreateDirectory(data);
        package.Boot.Configure("android");
        var other = DataFolderLock.TryTake(data)!; // the other player, filling the folder

        package.Boot.Boot(() => package.Boot.Lines().Any(l => l.Contains(Waiting)));
        for (int i = 0; i < 30; i++)
            package.Boot.Loop.Step(1f / 30);
        Assert.Empty(package.Extracted("OnExtractResource"));
        Assert.False(LuaManager.InstanceAlive);
        Assert.Null(DataFolderLock.TryTake(data)); // still the other player's

        other.Dispose();
        package.Boot.StepUntil(package.Started);
        package.Settle();

        package.AssertLuaStartedOnce();
        string line = Assert.Single(package.Boot.Lines(), l => l.Contains(Waiting));
        Assert.Contains(DataFolderLock.PathIn(data), line);
        Assert.Contains(package.Boot.Lines(), l => l.Contains("the other player let go of the data folder"));
        // The boot let go of the folder once Lua started: a later player takes it at once.
        using var later = DataFolderLock.TryTake(data);
        Assert.NotNull(later);
    }
}
