// Bundles: asset bundles loaded from bytes or from a stream (an encrypted one among them), with their textures,
// sprites and scene templates. Uses the bundle layout of Formats, and Content, Rendering, Scene, Math and Log.

using System.Text;
using Kestrine.Formats;

namespace Engine;

/// <summary>
/// A loaded asset bundle: named pictures, texts, templates and bytes (layout in src/Formats/AssetBundleLayout.cs). The
/// table is read when the bundle is loaded; an entry's data is read and turned into its asset the first time
/// it is loaded, and kept until <see cref="Unload"/>. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, AssetBundleEntry> _entries;
    private readonly string[] _names;
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);
    private BundleBytes? _bytes;

    private AssetBundle(BundleBytes bytes, List<AssetBundleEntry> entries)
    {
        _bytes = bytes;
        _entries = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        _names = entries.Select(e => e.Name).ToArray();
    }

    /// <summary>The first five bytes of every bundle file.</summary>
    public static byte[] Signature => AssetBundleLayout.Signature.ToArray();

    public string name { get; set; } = "";

    public bool isUnloaded => _bytes == null;

    /// <summary>The bundle in <paramref name="data"/> (kept, not copied); null, with an error in the console log, when it is not one.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? data)
    {
        if (data == null)
            return Fail("AssetBundle.LoadFromMemory: the data is nil");
        return Open(new MemoryBundleBytes(data), "AssetBundle.LoadFromMemory");
    }

    /// <summary>
    /// The bundle read from a seekable stream (a decrypting stream, for one). The bundle owns the stream from
    /// this call on: it reads entries from it when they are first loaded and closes it on <see cref="Unload"/>,
    /// or at once when the stream holds no bundle (null, with an error in the console log).
    /// </summary>
    public static AssetBundle? LoadFromStream(Stream? stream)
    {
        if (stream == null)
            return Fail("AssetBundle.LoadFromStream: the stream is nil");
        if (!stream.CanRead || !stream.CanSeek)
        {
            stream.Dispose();
            return Fail("AssetBundle.LoadFromStream: the stream must be readable and seekable");
        }
        return Open(new StreamBundleBytes(stream), "AssetBundle.LoadFromStream");
    }

    /// <summary>The bundle in the file at <paramref name="path"/>, read as it is needed.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail("AssetBundle.LoadFromFile: " + path + " can't be opened: " + e.Message);
        }
        AssetBundle? bundle = Open(new StreamBundleBytes(file), "AssetBundle.LoadFromFile " + path);
        if (bundle != null)
            bundle.name = Path.GetFileNameWithoutExtension(path);
        return bundle;
    }

    /// <summary>The bundle in the file at <paramref name="path"/>, read off the main thread (see <see cref="BundleLoad"/>).</summary>
    public static BundleLoad LoadFromFileAsync(string path) => LoadFromFileAsync(path, null);

    /// <summary>As <see cref="LoadFromFileAsync(string)"/>, failing when the bundle's content hash is not <paramref name="expectedHash"/>.</summary>
    public static BundleLoad LoadFromFileAsync(string path, string? expectedHash)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new BundleLoad(path, progress => BundleLoad.ReadFile(path, progress), expectedHash, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// The bundle read whole from <paramref name="stream"/> (a decrypting stream, for one) off the main thread, checked
    /// against <paramref name="expectedHash"/> when one is given; the stream is closed once read.
    /// </summary>
    public static BundleLoad LoadFromStreamAsync(Stream stream, string? expectedHash)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return new BundleLoad("stream", progress =>
        {
            using (stream)
                return BundleLoad.ReadAll(stream, progress);
        }, expectedHash, "");
    }

    public static BundleLoad LoadFromStreamAsync(Stream stream) => LoadFromStreamAsync(stream, null);

    /// <summary>One asset, made ready at the next frame start (see <see cref="AssetLoad"/>).</summary>
    public AssetLoad LoadAssetAsync(string name)
    {
        ThrowIfUnloaded();
        return new AssetLoad(this, name);
    }

    public string[] GetAllAssetNames() => (string[])_names.Clone();

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>
    /// The asset named <paramref name="name"/>: a Texture2D, a string, a template (an inactive original to
    /// instantiate) or a byte array by the entry's kind; null when the bundle has no such entry or a picture
    /// doesn't decode.
    /// </summary>
    public object? LoadAsset(string name)
    {
        ThrowIfUnloaded();
        if (!_entries.TryGetValue(name, out AssetBundleEntry? entry))
            return null;
        if (_loaded.TryGetValue(name, out object? cached))
            return cached;
        object? asset = Decode(entry, _bytes!.Read(entry.Offset, entry.Length));
        _loaded[name] = asset;
        return asset;
    }

    public Texture2D? LoadTexture(string name) => LoadOfKind(name, AssetKind.Texture) as Texture2D;

    /// <summary>A sprite over the whole picture <paramref name="name"/>, pivot in the middle.</summary>
    public Sprite? LoadSprite(string name)
    {
        Texture2D? texture = LoadTexture(name);
        if (texture == null)
            return null;
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = texture.name;
        return sprite;
    }

    public string? LoadText(string name) => LoadOfKind(name, AssetKind.Text) as string;

    public SceneObject? LoadTemplate(string name) => LoadOfKind(name, AssetKind.Template) as SceneObject;

    public byte[]? LoadBytes(string name) => LoadOfKind(name, AssetKind.Bytes) as byte[];

    /// <summary>Forgets the loaded assets and releases the bundle's data (closing its stream); later loads fail.</summary>
    public void Unload() => Unload(false);

    /// <summary>
    /// Releases the bundle's data; with <paramref name="withLoadedAssets"/> the assets it loaded go too (templates are
    /// destroyed, pictures emptied to 0×0), without it they stay usable and only the bundle forgets them.
    /// </summary>
    public void Unload(bool withLoadedAssets)
    {
        if (withLoadedAssets)
        {
            foreach (object? asset in _loaded.Values)
            {
                if (asset is SceneObject template)
                    SceneObject.Destroy(template);
                else if (asset is Texture2D texture)
                    texture.Resize(0, 0);
            }
        }
        _loaded.Clear();
        _bytes?.Dispose();
        _bytes = null;
    }

    private object? LoadOfKind(string name, AssetKind kind)
    {
        ThrowIfUnloaded();
        if (!_entries.TryGetValue(name, out AssetBundleEntry? entry))
            return null;
        if (entry.Kind != kind)
        {
            ConsoleLog.LogWarning($"AssetBundle {this.name}: the entry '{name}' is {entry.Kind}, not {kind}");
            return null;
        }
        return LoadAsset(name);
    }

    private static object? Decode(AssetBundleEntry entry, byte[] data)
    {
        switch (entry.Kind)
        {
            case AssetKind.Texture:
                Texture2D? texture = Texture2D.Decode(data);
                if (texture == null)
                    ConsoleLog.LogWarning($"AssetBundle: the entry '{entry.Name}' is not a PNG or JPEG picture");
                else
                    texture.name = LastSegment(entry.Name);
                return texture;
            case AssetKind.Text:
                int skip = data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? 3 : 0;
                return Encoding.UTF8.GetString(data, skip, data.Length - skip);
            case AssetKind.Template:
                SceneFile file = SceneFileLoader.Parse(entry.Name, "bundle entry " + entry.Name, data, isScene: false);
                return SceneFileLoader.BuildDetached(file.Roots[0]);
            default:
                return data;
        }
    }

    private static string LastSegment(string name) => name[(name.LastIndexOf('/') + 1)..];

    private void ThrowIfUnloaded()
    {
        if (_bytes == null)
            throw new InvalidOperationException($"the asset bundle {name} has been unloaded");
    }

    private static AssetBundle? Open(BundleBytes bytes, string what)
    {
        try
        {
            return new AssetBundle(bytes, AssetBundleTable.Read(bytes.Length, bytes.Read));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ObjectDisposedException)
        {
            bytes.Dispose();
            return Fail(what + ": " + e.Message);
        }
    }

    private static AssetBundle? Fail(string message)
    {
        ConsoleLog.LogError(message);
        return null;
    }
}
