/*
 * Creates a uniquely named folder under the temp path, holding a game package and a data folder,
 * and points the engine's Application at them in Configure. Tests call Configure before they read
 * a path and may call it again to switch platform.
 */
using Engine;

namespace Kestrine.Tests.Driver;

/// <summary>A throwaway game package folder and data folder, configured as the engine's application.</summary>
public sealed class PackageFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrine-test-" + Guid.NewGuid().ToString("N"));
    public string Package => Path.Combine(Root, "game");
    public string Data => Path.Combine(Root, "data");

    public PackageFixture()
    {
        Directory.CreateDirectory(Path.Combine(Package, "StreamingAssets"));
        Directory.CreateDirectory(Data);
    }

    public void Configure(string platform, string version = "1.0")
    {
        Application.Configure(new EngineOptions
        {
            Platform = platform,
            PackagePath = Package,
            DataPath = Data,
            ArchiveFolder = Path.Combine(Root, "archives"),
        });
        AppConst.Version = version;
        // Util keeps the paths it has computed, so a new platform or version shows only after the
        // caches are cleared.
        Util.ResetPathCaches();
    }

    public void Dispose()
    {
        EngineLoop.ResetWorld();
        // An IOException, for example from a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
