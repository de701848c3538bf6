using Kestrine.Formats;

namespace Packer;

/// <summary>
/// Chooses what files.txt lists: every file in the folders of StreamingAssets (files at its top, such as the
/// loading picture, are read from the package directly). The entry scripts are left out: the boot copies
/// them in a step of their own, after the listed files.
/// </summary>
public static class ResourceListWriter
{
    public static readonly string[] EntryScripts =
        ["gamelua/Game.lua", "gamelua/GameConfig.lua", "gamelua/GameScene.lua", "gamelua/LoadingView.lua"];

    public static List<string> ListedPaths(string streamingAssets) =>
        PackageFiles.Under(streamingAssets)
            .Where(p => p.Contains('/') && !EntryScripts.Contains(p))
            .ToList();

    public static byte[] Build(string streamingAssets, IEnumerable<string> paths) =>
        ResourceListFile.Build(paths.Select(p => (p, File.ReadAllBytes(Path.Combine(streamingAssets, p)))));
}
