namespace Engine;

/// <summary>
/// An asset bundle read off the main thread: the file (or stream) is read and, when a hash is given, checked against
/// it, then opened; <see cref="bundle"/> is the bundle once done, null on failure (a missing file, a hash that
/// differs from the manifest's, data that is no bundle).
/// </summary>
public sealed class BundleLoad : LoadRequest
{
    private byte[]? _data;

    private readonly string _bundleName;

    internal BundleLoad(string what, Func<Action<float>, byte[]?> read, string? expectedHash, string bundleName)
    {
        this.what = what;
        _bundleName = bundleName;
        Task.Run(() =>
        {
            try
            {
                byte[]? data = read(Report);
                if (data == null)
                {
                    Finish("asset bundle " + what + " cannot be read");
                    return;
                }
                string? actual = string.IsNullOrEmpty(expectedHash) ? null : BundleManifest.ContentHashOf(data);
                if (actual != null && !string.Equals(actual, expectedHash, StringComparison.OrdinalIgnoreCase))
                {
                    Finish("asset bundle " + what + " differs from the manifest: content hash " + actual + ", the manifest says " + expectedHash);
                    return;
                }
                _data = data;
                Finish(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                Finish("asset bundle " + what + " cannot be read: " + e.Message);
            }
        });
    }

    /// <summary>What is being loaded (a path or "stream").</summary>
    public string what { get; }

    public AssetBundle? bundle { get; private set; }

    protected override void OnFinishedOnMainThread(ref string? failure)
    {
        if (failure != null || _data == null)
            return;
        bundle = AssetBundle.LoadFromMemory(_data);
        _data = null;
        if (bundle == null)
            failure = "asset bundle " + what + " is not an asset bundle";
        else
            bundle.name = _bundleName;
    }

    internal static byte[]? ReadFile(string path, Action<float> progress)
    {
        if (!File.Exists(path))
            return null;
        using var file = File.OpenRead(path);
        return ReadAll(file, progress);
    }

    internal static byte[] ReadAll(Stream stream, Action<float> progress)
    {
        long length = stream.CanSeek ? stream.Length : -1;
        var body = new MemoryStream(length > 0 ? (int)Math.Min(length, int.MaxValue) : 0);
        var block = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(block, 0, block.Length)) > 0)
        {
            body.Write(block, 0, n);
            if (length > 0)
                progress((float)body.Length / length);
        }
        return body.ToArray();
    }
}

/// <summary>One asset of a bundle, decoded over frames: <see cref="asset"/> once done (null when the bundle has no such asset).</summary>
public sealed class AssetLoad : LoadRequest
{
    private readonly AssetBundle _bundle;

    internal AssetLoad(AssetBundle bundle, string name)
    {
        _bundle = bundle;
        this.name = name;
        Finish(bundle.Contains(name) ? null : "asset bundle " + bundle.name + " has no asset '" + name + "'");
    }

    public string name { get; }

    public object? asset { get; private set; }

    protected override void OnFinishedOnMainThread(ref string? failure)
    {
        if (failure != null)
            return;
        if (_bundle.isUnloaded)
            failure = "asset bundle " + _bundle.name + " was unloaded before '" + name + "' was loaded";
        else
            asset = _bundle.LoadAsset(name);
    }
}
