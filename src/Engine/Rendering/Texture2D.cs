using Engine.Rendering;

namespace Engine;

/// <summary>
/// A picture in CPU memory: RGBA32 pixels, rows from the top row down (the order pictures are stored and
/// uploaded in). <see cref="GetPixel"/> and <see cref="SetPixel"/> count y from the bottom row, as the
/// engine's texture coordinates do. <see cref="version"/> grows with every change, so a graphics device
/// knows when to upload the pixels again.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    // Every change from version _regionBase up to _regionVersion lay inside _region (no base: unknown).
    private int _regionBase = -1;
    private int _regionVersion = -1;
    private PixelRegion _region;

    public Texture2D(int width, int height)
    {
        TextureLimits.Check("a texture", width, height, 4, allowEmpty: true);
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Width * height * 4 bytes, R, G, B, A per pixel, top row first.</summary>
    public byte[] pixels => _pixels;

    /// <summary>Changes with every change of size or pixels.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Replaces size and pixels with the decoded PNG or JPEG picture. Returns false (and leaves the texture
    /// as it was) when the bytes are not a picture of those kinds.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string? kind = PictureKind(data);
        if (kind == null)
            return false;
        if (!RaylibImageDecoder.TryDecode(kind, data, out int w, out int h, out byte[] bytes))
            return false;
        width = w;
        height = h;
        _pixels = bytes;
        version++;
        return true;
    }

    /// <summary>A new texture from PNG or JPEG bytes, or null when they are not such a picture.</summary>
    public static Texture2D? Decode(byte[] data)
    {
        var texture = new Texture2D(0, 0);
        return texture.LoadImage(data) ? texture : null;
    }

    /// <summary>
    /// The pixel at (x, y), y counted from the bottom row. Coordinates are numbers as scripts pass them: the
    /// pixel is the one the point lies in, and a coordinate that is not a finite number names none.
    /// </summary>
    public Color GetPixel(double x, double y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(double x, double y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
        version++;
    }

    /// <summary>
    /// Replaces all pixels from colours in the engine's order: bottom row first, left to right. Throws
    /// when the count is not width × height.
    /// </summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != width * height)
            throw new ArgumentException("expected " + width * height + " colours, got " + colors.Length, nameof(colors));
        int k = 0;
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, k++)
            {
                var (r, g, b, a) = colors[k].ToBytes();
                int i = row + x * 4;
                _pixels[i] = r;
                _pixels[i + 1] = g;
                _pixels[i + 2] = b;
                _pixels[i + 3] = a;
            }
        }
        version++;
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
        version++;
    }

    /// <summary>Replaces all pixels (RGBA32, top row first) and marks the texture changed.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException("expected " + _pixels.Length + " bytes, got " + rgba.Length, nameof(rgba));
        rgba.CopyTo(_pixels);
        version++;
    }

    /// <summary>
    /// Marks the pixels changed, after <see cref="SetPixel"/>, <see cref="SetPixels"/> or writes into
    /// <see cref="pixels"/>; the device uploads them before the texture is next drawn.
    /// </summary>
    public void Apply() => version++;

    /// <summary>
    /// Marks one rectangle of pixels changed (x, y from the top-left pixel), after writes into
    /// <see cref="pixels"/>; a device that holds the texture uploads only the rectangles changed since.
    /// </summary>
    public void ApplyRegion(PixelRegion region)
    {
        if (_regionBase < 0 || version != _regionVersion)
        {
            _regionBase = version;
            _region = region;
        }
        else
            _region = _region.Union(region);
        version++;
        _regionVersion = version;
    }

    /// <summary>
    /// The rectangle that covers every change made after version <paramref name="sinceVersion"/>, when only
    /// <see cref="ApplyRegion"/> changed the pixels since; false when the whole texture must be uploaded.
    /// A device calls this once it uploads, so the rectangle starts empty again.
    /// </summary>
    public bool TryTakeChangedRegion(int sinceVersion, out PixelRegion region)
    {
        region = default;
        bool known = _regionBase >= 0 && version == _regionVersion && sinceVersion >= _regionBase && sinceVersion < version;
        if (known)
            region = _region;
        _regionBase = -1;
        return known;
    }

    /// <summary>Starts the changed rectangle afresh, after a device uploaded the whole texture.</summary>
    public void ForgetChangedRegion() => _regionBase = -1;

    public void Resize(int newWidth, int newHeight)
    {
        TextureLimits.Check("a texture", newWidth, newHeight, 4, allowEmpty: true);
        width = newWidth;
        height = newHeight;
        _pixels = new byte[newWidth * newHeight * 4];
        version++;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(width, height, _pixels);

    private int Index(double x, double y)
    {
        // Comparisons with NaN are false, so NaN fails the range test here instead of turning into pixel 0.
        if (!(x >= 0 && x < width && y >= 0 && y < height))
            throw new ArgumentOutOfRangeException(nameof(x), "pixel (" + x + ", " + y + ") outside " + width + "x" + height);
        return ((height - 1 - (int)y) * width + (int)x) * 4;
    }

    private static string? PictureKind(byte[] data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47)
            return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return ".jpg";
        return null;
    }
}
