using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Builds the android package from a package folder: the folder's StreamingAssets/ goes to assets/,
/// everything else keeps its path at the archive root (scenes and resource templates included).
/// </summary>
public static class PackageArchive
{
    public const string StreamingFolder = "StreamingAssets";
    public const string ArchiveAssetsFolder = "assets";

    /// <summary>Packs the folder into the archive file, replacing it.</summary>
    public static void Pack(string folder, string archivePath)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archivePath))!);
        string temp = archivePath + "." + Environment.ProcessId + ".tmp";
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                zip.CreateEntryFromFile(file, EntryName(Path.GetRelativePath(folder, file)), CompressionLevel.Fastest);
        }
        File.Move(temp, archivePath, overwrite: true);
    }

    /// <summary>The archive entry name of a package-relative file path.</summary>
    public static string EntryName(string relativePath)
    {
        string rel = relativePath.Replace('\\', '/');
        return rel.StartsWith(StreamingFolder + "/", StringComparison.Ordinal)
            ? ArchiveAssetsFolder + rel[StreamingFolder.Length..]
            : rel;
    }

    /// <summary>A stable archive path for a package folder inside <paramref name="outputFolder"/>.</summary>
    public static string ArchivePathFor(string folder, string outputFolder)
    {
        string full = Path.GetFullPath(folder).TrimEnd('/');
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        string name = Path.GetFileName(full) + "-" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant() + ".apk";
        return Path.Combine(outputFolder, name);
    }
}
