using System.Security.Cryptography;
using System.Text;

namespace Packer;

/// <summary>
/// Builds files.txt: one line "path|md5|size" per file in the folders of StreamingAssets (files at its top,
/// such as the loading picture, are read from the package directly). The entry scripts are left out: the
/// boot copies them in a step of their own, after the listed files.
/// </summary>
public static class ResourceListWriter
{
    public const string FileName = "files.txt";

    public static readonly string[] EntryScripts =
        ["gamelua/Game.lua", "gamelua/GameConfig.lua", "gamelua/GameScene.lua", "gamelua/LoadingView.lua"];

    public static List<string> ListedPaths(string streamingAssets) =>
        PackageFiles.Under(streamingAssets)
            .Where(p => p.Contains('/') && !EntryScripts.Contains(p))
            .ToList();

    public static byte[] Build(string streamingAssets, IEnumerable<string> paths)
    {
        var text = new StringBuilder();
        foreach (string path in paths)
        {
            byte[] content = File.ReadAllBytes(Path.Combine(streamingAssets, path));
            text.Append(path).Append('|')
                .Append(Convert.ToHexString(MD5.HashData(content)).ToLowerInvariant()).Append('|')
                .Append(content.Length).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
