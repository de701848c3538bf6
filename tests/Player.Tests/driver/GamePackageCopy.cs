namespace Kestrine.Tests.Boot;

/// <summary>A copy of the demo package in a temporary folder, with an entry script of the test's own, and a data
/// folder next to it; both are removed on dispose.</summary>
public sealed class GamePackageCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrine-player-" + Guid.NewGuid().ToString("N"));
    public string Package => Path.Combine(Root, "game");
    public string Data => Path.Combine(Root, "data");

    public GamePackageCopy(string gameLua)
    {
        string demo = PlayerProcess.DemoPackage;
        foreach (string file in Directory.GetFiles(demo, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Package, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(Package, "StreamingAssets", "gamelua", "Game.lua"), gameLua);
        Directory.CreateDirectory(Data);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        // An android run packs the copy next to the player's other packed packages.
        File.Delete(Engine.PackageArchive.ArchivePathFor(Package, Path.Combine(Path.GetTempPath(), "Kestrine", "packages")));
    }
}
