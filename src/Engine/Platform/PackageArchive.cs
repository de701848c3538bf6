using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Builds the android package from a package folder: the folder's StreamingAssets/ goes to assets/,
/// everything else keeps its path at the archive root (scenes and resource templates included). Symbolic
/// links are not followed (a link to a system folder would pack that folder): each one is skipped with a
/// warning.
/// </summary>
public static class PackageArchive
{
    public const string StreamingFolder = "StreamingAssets";
    public const string ArchiveAssetsFolder = "assets";
    private const string TempSuffix = ".tmp";

    /// <summary>Packs the folder into the archive file, replacing it. Nothing but the archive is left behind,
    /// also when packing fails.</summary>
    public static void Pack(string folder, string archivePath)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archivePath))!);
        RemoveAbandonedTemps(archivePath);
        string temp = archivePath + "." + Environment.ProcessId + TempSuffix;
        try
        {
            using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
            {
                foreach (string file in PackedFiles(folder).Order(StringComparer.Ordinal))
                    zip.CreateEntryFromFile(file, EntryName(Path.GetRelativePath(folder, file)), CompressionLevel.Fastest);
            }
            File.Move(temp, archivePath, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>The regular files below the folder, links to files or folders left out.</summary>
    private static IEnumerable<string> PackedFiles(string folder)
    {
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(folder));
        while (pending.Count > 0)
        {
            foreach (FileSystemInfo entry in pending.Pop().EnumerateFileSystemInfos())
            {
                if (entry.LinkTarget != null)
                    ConsoleLog.LogWarning("packing " + folder + ": skipped the link " + entry.FullName + " -> " + entry.LinkTarget + " (links are not followed)");
                else if (entry is DirectoryInfo dir)
                    pending.Push(dir);
                else
                    yield return entry.FullName;
            }
        }
    }

    // A packing process that was killed leaves its temporary archive ("<archive>.<pid>.tmp"); once that
    // process is gone, nobody finishes it.
    private static void RemoveAbandonedTemps(string archivePath)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(archivePath))!;
        string prefix = Path.GetFileName(archivePath) + ".";
        foreach (string temp in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
        {
            string pidText = Path.GetFileName(temp)[prefix.Length..^TempSuffix.Length];
            if (int.TryParse(pidText, out int pid) && pid != Environment.ProcessId && !IsRunning(pid))
            {
                try { File.Delete(temp); } catch (IOException) { }
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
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
