namespace Engine.Rendering;

/// <summary>
/// A device's copies of textures, keyed by the texture object: uploaded on first use, updated when the
/// texture's version changed (only the changed rectangle, when the texture knows it), released when a texture has not been drawn for a while.
/// </summary>
internal sealed class TextureCache<THandle>
{
    private struct Entry
    {
        public THandle Handle;
        public int Version;
        public int Width;
        public int Height;
        public int LastUsedFrame;
        public int SamplerVersion;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private readonly Func<Texture2D, THandle> _upload;
    private readonly Action<THandle, Texture2D, PixelRegion> _update;
    private readonly Action<THandle> _release;
    private readonly Action<THandle, Texture>? _applySampler;

    /// <param name="applySampler">Sets filter and wrap mode on a copy: after its upload and after each change.</param>
    public TextureCache(Func<Texture2D, THandle> upload, Action<THandle, Texture2D, PixelRegion> update, Action<THandle> release,
        Action<THandle, Texture>? applySampler = null)
    {
        _upload = upload;
        _update = update;
        _release = release;
        _applySampler = applySampler;
    }

    public int count => _entries.Count;

    public int uploads { get; private set; }

    /// <summary>Pixels sent to the device so far, by first uploads and by updates.</summary>
    public long uploadedPixels { get; private set; }

    public bool Contains(Texture2D texture) => _entries.ContainsKey(texture);

    /// <summary>The device copy of <paramref name="texture"/>, brought up to date.</summary>
    public THandle Get(Texture2D texture, int frame)
    {
        if (_entries.TryGetValue(texture, out Entry entry))
        {
            if (entry.Version != texture.version)
            {
                if (entry.Width == texture.width && entry.Height == texture.height)
                {
                    if (!texture.TryTakeChangedRegion(entry.Version, out PixelRegion region))
                        region = new PixelRegion(0, 0, texture.width, texture.height);
                    _update(entry.Handle, texture, region);
                    uploadedPixels += region.pixelCount;
                }
                else
                {
                    _release(entry.Handle);
                    entry.Handle = _upload(texture);
                    uploadedPixels += (long)texture.width * texture.height;
                    texture.ForgetChangedRegion();
                    entry.Width = texture.width;
                    entry.Height = texture.height;
                    _applySampler?.Invoke(entry.Handle, texture);
                    entry.SamplerVersion = texture.samplerVersion;
                }
                entry.Version = texture.version;
                uploads++;
            }
        }
        else
        {
            entry = new Entry { Handle = _upload(texture), Version = texture.version, Width = texture.width, Height = texture.height };
            uploads++;
            uploadedPixels += (long)texture.width * texture.height;
            texture.ForgetChangedRegion();
            _applySampler?.Invoke(entry.Handle, texture);
            entry.SamplerVersion = texture.samplerVersion;
        }
        if (entry.SamplerVersion != texture.samplerVersion)
        {
            _applySampler?.Invoke(entry.Handle, texture);
            entry.SamplerVersion = texture.samplerVersion;
        }
        entry.LastUsedFrame = frame;
        _entries[texture] = entry;
        return entry.Handle;
    }

    /// <summary>Releases the copies of textures not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void ReleaseUnused(int frame, int unusedFrames)
    {
        foreach (var (texture, entry) in _entries)
        {
            if (frame - entry.LastUsedFrame > unusedFrames)
                _stale.Add(texture);
        }
        foreach (Texture2D texture in _stale)
        {
            _release(_entries[texture].Handle);
            _entries.Remove(texture);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (Entry entry in _entries.Values)
            _release(entry.Handle);
        _entries.Clear();
    }
}
