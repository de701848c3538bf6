namespace Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>
/// What every texture shares: its size, its name and how it is sampled. Every texture, whether a picture
/// uploaded from memory or a render target, has its first row at the bottom (texture coordinate v = 0), so
/// one uv rectangle means the same part of any texture.
/// </summary>
public abstract class Texture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public int width { get; protected set; }
    public int height { get; protected set; }
    public string name { get; set; } = "";

    public FilterMode filterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value)
                return;
            _filterMode = value;
            samplerVersion++;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value)
                return;
            _wrapMode = value;
            samplerVersion++;
        }
    }

    /// <summary>Grows with every change of filter or wrap mode, so a device re-applies them once.</summary>
    internal int samplerVersion { get; private set; }

    /// <summary>(1 / width, 1 / height, width, height), the step from one pixel to the next in uv.</summary>
    public System.Numerics.Vector4 texelSize =>
        new(width > 0 ? 1f / width : 0f, height > 0 ? 1f / height : 0f, width, height);
}
