namespace Engine.Rendering;

/// <summary>
/// The temporary render textures: a request takes a free one of the same size, depth and format, or makes a
/// new one; a released one is free for the next request. Free ones unused for
/// <see cref="FreeAfterFrames"/> frames are released.
/// </summary>
internal static class RenderTexturePool
{
    public const int FreeAfterFrames = 3;

    /// <summary>Temporaries still taken at the end of a frame past which the pool warns (once) of a leak.</summary>
    public const int HeldWarning = 32;

    private static bool _warnedOfHeld;

    private sealed class Entry
    {
        public required RenderTexture Texture;
        public bool InUse;
        public int FreedAtFrame;
    }

    private static readonly List<Entry> Entries = new();
    private static int _frame;

    public static int count => Entries.Count;

    public static int inUse => Entries.Count(e => e.InUse);

    public static RenderTexture Get(int width, int height, int depth, RenderTextureFormat format, int antiAliasing = 1)
    {
        antiAliasing = Math.Max(1, antiAliasing);
        if (format == RenderTextureFormat.Default)
            format = RenderTextureFormat.ARGB32;
        foreach (Entry e in Entries)
        {
            RenderTexture t = e.Texture;
            if (!e.InUse && t.width == width && t.height == height && t.depth == depth && t.format == format && t.antiAliasing == antiAliasing)
            {
                e.InUse = true;
                // A borrower starts from the default sampling, whatever the last one set.
                t.filterMode = FilterMode.Bilinear;
                t.wrapMode = TextureWrapMode.Clamp;
                return t;
            }
        }
        var texture = new RenderTexture(width, height, depth, format) { name = "Temporary " + width + "x" + height, antiAliasing = antiAliasing };
        Entries.Add(new Entry { Texture = texture, InUse = true });
        return texture;
    }

    public static void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        foreach (Entry e in Entries)
        {
            if (ReferenceEquals(e.Texture, texture))
            {
                e.InUse = false;
                e.FreedAtFrame = _frame;
                return;
            }
        }
        throw new ArgumentException("'" + texture.name + "' is not a temporary render texture", nameof(texture));
    }

    /// <summary>Counts a frame and releases free textures left unused too long; the device calls it at frame end.</summary>
    public static void EndFrame()
    {
        _frame++;
        if (!_warnedOfHeld && inUse > HeldWarning)
        {
            _warnedOfHeld = true;
            Entry newest = Entries.Last(e => e.InUse);
            ConsoleLog.LogWarning("the pool of temporary render textures keeps growing: " + inUse + " are still taken at the end of a frame (the newest " +
                newest.Texture.width + "x" + newest.Texture.height + "); give each back with ReturnPooled once drawn");
        }
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            Entry e = Entries[i];
            if (!e.InUse && _frame - e.FreedAtFrame > FreeAfterFrames)
            {
                e.Texture.Release();
                Entries.RemoveAt(i);
            }
        }
    }

    /// <summary>Forgets every entry, releasing their device copies (a device closes).</summary>
    public static void Clear()
    {
        _warnedOfHeld = false;
        foreach (Entry e in Entries)
            e.Texture.Release();
        Entries.Clear();
    }
}
