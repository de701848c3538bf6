// Bundles: packs a folder of pictures into an asset bundle, encrypted on request. Uses Formats and the packer's
// file list.

using Kestrine.Formats;

namespace Packer.Bundles;

/// <summary>
/// Builds the package's asset bundles: each folder BundleSource/NAME/ of the game package becomes
/// StreamingAssets/bundles/NAME.bundle, encrypted with the key name in StreamingAssets/bundles/bundlekey.txt
/// (the setting the game reads back; written with <see cref="DefaultKeyName"/> when absent, or with the
/// key name given to the packer).
/// </summary>
public static class BundlePacker
{
    public const string SourceFolder = "BundleSource";
    public const string OutputFolder = "bundles";
    public const string KeyFileName = "bundlekey.txt";
    public const string DefaultKeyName = "kestrine-demo";

    public static void PackGame(string game, string? keyName = null)
    {
        string source = Path.Combine(game, SourceFolder);
        if (!Directory.Exists(source))
            return;
        string output = Path.Combine(game, "StreamingAssets", OutputFolder);
        string keyFile = Path.Combine(output, KeyFileName);
        keyName ??= File.Exists(keyFile) ? File.ReadAllText(keyFile).Trim() : DefaultKeyName;
        if (keyName.Length == 0)
            throw new PackerException("the bundle key name in " + Path.GetFullPath(keyFile) + " is empty");
        bool keyWritten = ChangedFiles.Write(keyFile, System.Text.Encoding.UTF8.GetBytes(keyName + "\n"));

        foreach (string folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
        {
            string bundleName = Path.GetFileName(folder);
            if (bundleName.StartsWith('.'))
                continue;
            var writer = PlainBundle(folder);
            string target = Path.Combine(output, bundleName + ".bundle");
            bool written = ChangedFiles.Write(target, EncryptedBundleLayout.Encrypt(writer.ToArray(), keyName));
            Console.WriteLine("packer: " + Path.GetFullPath(target) + ": " + writer.Count + " assets, encrypted ("
                + (written ? "written" : "unchanged") + ")");
        }
        if (keyWritten)
            Console.WriteLine("packer: " + Path.GetFullPath(keyFile) + ": key name written");
    }

    /// <summary>The bundle of every file below <paramref name="folder"/>, named by its relative path without extension.</summary>
    public static AssetBundleWriter PlainBundle(string folder)
    {
        var writer = new AssetBundleWriter();
        foreach (string file in PackageFiles.Under(folder))
        {
            string path = Path.Combine(folder, file);
            try
            {
                writer.AddFile(AssetBundleWriter.NameOf(file), path);
            }
            catch (ArgumentException e)
            {
                throw new PackerException(e.Message + " (" + Path.GetFullPath(path) + ")");
            }
        }
        return writer;
    }
}
