// Bundles: packs a folder of pictures into an asset bundle, encrypted on request. Uses Formats and the packer's
// file list.

using Kestrine.Formats;

namespace Packer.Bundles;

/// <summary>
/// Builds the package's asset bundles: each folder BundleSource/NAME/ of the game package becomes
/// StreamingAssets/bundles/NAME.bundle, encrypted with the key name in StreamingAssets/bundles/bundlekey.txt
/// (the setting the game reads back; written with <see cref="DefaultKeyName"/> when absent, or with the
/// key name given to the packer). StreamingAssets/bundles/bundles.manifest lists every bundle with its file, the
/// SHA-256 of its plain content, its size, the bundles it depends on and its variant; these two come from an
/// optional BundleSource/NAME/bundle.json (<c>{ "dependencies": ["other"], "variant": "hd" }</c>), which is not packed.
/// </summary>
public static class BundlePacker
{
    public const string SourceFolder = "BundleSource";
    public const string OutputFolder = "bundles";
    public const string KeyFileName = "bundlekey.txt";
    public const string DefaultKeyName = "kestrine-demo";
    public const string ManifestFileName = "bundles.manifest";
    public const string SettingsFileName = "bundle.json";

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

        var manifest = new System.Text.Json.Nodes.JsonObject();
        foreach (string folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
        {
            string bundleName = Path.GetFileName(folder);
            if (bundleName.StartsWith('.'))
                continue;
            var writer = PlainBundle(folder);
            byte[] plain = writer.ToArray();
            byte[] stored = EncryptedBundleLayout.Encrypt(plain, keyName);
            string target = Path.Combine(output, bundleName + ".bundle");
            bool written = ChangedFiles.Write(target, stored);
            Console.WriteLine("packer: " + Path.GetFullPath(target) + ": " + writer.Count + " assets, encrypted ("
                + (written ? "written" : "unchanged") + ")");
            var (dependencies, variant) = Settings(folder);
            manifest[bundleName] = new System.Text.Json.Nodes.JsonObject
            {
                ["file"] = bundleName + ".bundle",
                ["hash"] = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(plain)),
                ["size"] = stored.Length,
                ["dependencies"] = new System.Text.Json.Nodes.JsonArray(dependencies.Select(d => (System.Text.Json.Nodes.JsonNode?)d).ToArray()),
                ["variant"] = variant,
            };
        }
        foreach (var (name, entry) in manifest)
            foreach (var dependency in entry!["dependencies"]!.AsArray())
                if (!manifest.ContainsKey((string)dependency!))
                    throw new PackerException("bundle " + name + " depends on " + dependency + ", which " + Path.GetFullPath(source) + " has no folder for");
        string manifestFile = Path.Combine(output, ManifestFileName);
        var text = new System.Text.Json.Nodes.JsonObject { ["bundles"] = manifest }
            .ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        if (ChangedFiles.Write(manifestFile, System.Text.Encoding.UTF8.GetBytes(text + "\n")))
            Console.WriteLine("packer: " + Path.GetFullPath(manifestFile) + ": " + manifest.Count + " bundles");
        if (keyWritten)
            Console.WriteLine("packer: " + Path.GetFullPath(keyFile) + ": key name written");
    }

    /// <summary>The dependencies and variant of a bundle folder's bundle.json (none and "" without one).</summary>
    private static (string[] Dependencies, string Variant) Settings(string folder)
    {
        string file = Path.Combine(folder, SettingsFileName);
        if (!File.Exists(file))
            return ([], "");
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            string[] deps = node["dependencies"]?.AsArray().Select(d => (string)d!).ToArray() ?? [];
            return (deps, (string?)node["variant"] ?? "");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            throw new PackerException(Path.GetFullPath(file) + " is malformed: " + e.Message);
        }
    }

    /// <summary>The bundle of every file below <paramref name="folder"/>, named by its relative path without extension.</summary>
    public static AssetBundleWriter PlainBundle(string folder)
    {
        var writer = new AssetBundleWriter();
        foreach (string file in PackageFiles.Under(folder))
        {
            if (file == SettingsFileName)
                continue;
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
