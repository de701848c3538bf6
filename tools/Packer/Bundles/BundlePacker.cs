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
            var writer = new BundleFileWriter();
            foreach (string file in PackageFiles.Under(folder))
                writer.AddFile(file, Path.Combine(folder, file));
            string target = Path.Combine(output, bundleName + ".bundle");
            bool written = ChangedFiles.Write(target, BundleEncryptor.Encrypt(writer.ToArray(), keyName));
            Console.WriteLine("packer: " + Path.GetFullPath(target) + ": " + writer.Count + " assets, encrypted ("
                + (written ? "written" : "unchanged") + ")");
        }
        if (keyWritten)
            Console.WriteLine("packer: " + Path.GetFullPath(keyFile) + ": key name written");
    }
}
