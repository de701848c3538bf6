using System.Text.Json;

namespace Engine;

/// <summary>
/// The package's list of asset bundles, written by the packer as bundles/bundles.manifest next to the bundles: each
/// bundle's file, content hash (SHA-256 of the plain bundle, hex), size, direct dependencies and variant.
/// <code>{ "bundles": { "pictures": { "file": "pictures.bundle", "hash": "…", "size": 1234, "dependencies": [], "variant": "" } } }</code>
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "bundles.manifest";

    private readonly Dictionary<string, Entry> _bundles;

    private sealed record Entry(string File, string Hash, long Size, string[] Dependencies, string Variant);

    private BundleManifest(Dictionary<string, Entry> bundles) => _bundles = bundles;

    /// <summary>Reads a manifest's text; null (with one error line naming <paramref name="origin"/>) when it is malformed.</summary>
    public static BundleManifest? Parse(string text, string origin)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("bundles", out JsonElement bundles) || bundles.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no \"bundles\" object");
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (JsonProperty b in bundles.EnumerateObject())
            {
                JsonElement e = b.Value;
                string file = e.TryGetProperty("file", out JsonElement f) ? f.GetString() ?? "" : b.Name + ".bundle";
                string hash = e.TryGetProperty("hash", out JsonElement h) ? h.GetString() ?? "" : "";
                long size = e.TryGetProperty("size", out JsonElement s) ? s.GetInt64() : -1;
                string[] deps = e.TryGetProperty("dependencies", out JsonElement d) ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : [];
                string variant = e.TryGetProperty("variant", out JsonElement v) ? v.GetString() ?? "" : "";
                entries[b.Name] = new Entry(file, hash, size, deps, variant);
            }
            return new BundleManifest(entries);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            ConsoleLog.LogError("bundle manifest " + origin + " is malformed: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the manifest file at <paramref name="path"/>; null with one error line when it is missing or malformed.</summary>
    public static BundleManifest? LoadFromFile(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            ConsoleLog.LogError("bundle manifest " + path + " does not exist");
            return null;
        }
        return Parse(System.IO.File.ReadAllText(path), path);
    }

    public string[] GetAllBundles() => _bundles.Keys.Order(StringComparer.Ordinal).ToArray();

    public bool Contains(string bundle) => _bundles.ContainsKey(bundle);

    /// <summary>The bundles <paramref name="bundle"/> names directly (empty for an unknown bundle).</summary>
    public string[] GetDirectDependencies(string bundle) => _bundles.TryGetValue(bundle, out Entry? e) ? (string[])e.Dependencies.Clone() : [];

    /// <summary>Every bundle <paramref name="bundle"/> needs, nearest last, each once, so that loading them in order works; cycles are cut.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var stack = new Stack<(string Name, int Next)>();
        stack.Push((bundle, 0));
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            string[] deps = _bundles.TryGetValue(name, out Entry? e) ? e.Dependencies : [];
            if (next < deps.Length)
            {
                stack.Push((name, next + 1));
                if (seen.Add(deps[next]))
                    stack.Push((deps[next], 0));
            }
            else if (name != bundle)
                order.Add(name);
        }
        return order.ToArray();
    }

    public string GetHash(string bundle) => _bundles.TryGetValue(bundle, out Entry? e) ? e.Hash : "";

    public string GetFile(string bundle) => _bundles.TryGetValue(bundle, out Entry? e) ? e.File : "";

    public long GetSize(string bundle) => _bundles.TryGetValue(bundle, out Entry? e) ? e.Size : -1;

    public string GetVariant(string bundle) => _bundles.TryGetValue(bundle, out Entry? e) ? e.Variant : "";

    /// <summary>The bundles of one base name in every variant ("pictures" → "pictures", "pictures.hd").</summary>
    public string[] GetVariantsOf(string baseName) =>
        _bundles.Keys.Where(k => k == baseName || k.StartsWith(baseName + ".", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The SHA-256 of bytes, as the manifest writes it (lower-case hex).</summary>
    public static string HashOf(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data));

    /// <summary>
    /// The content hash of a bundle's bytes: of its header, table and entry data, without what may follow the last
    /// entry (the tail an encrypted bundle carries, which its decrypting stream also yields); bytes that hold no
    /// readable table are hashed whole.
    /// </summary>
    public static string ContentHashOf(byte[] bundle)
    {
        try
        {
            List<Kestrine.Formats.AssetBundleEntry> entries = Kestrine.Formats.AssetBundleTable.Read(bundle.Length,
                (offset, count) => bundle.AsSpan((int)offset, count).ToArray());
            int end = Kestrine.Formats.AssetBundleLayout.HeaderLength;
            foreach (var e in entries)
                end = Math.Max(end, e.Offset + e.Length);
            return HashOf(bundle.AsSpan(0, Math.Min(end, bundle.Length)));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
        {
            return HashOf(bundle);
        }
    }
}
