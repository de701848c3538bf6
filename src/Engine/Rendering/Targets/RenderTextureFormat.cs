namespace Engine;

/// <summary>Colour formats of render textures: 8 bits per channel, or 16- and 32-bit floats.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    ARGBHalf = 2,
    ARGBFloat = 11,
    Default = 7,
    /// <summary>No colour: a depth texture that shaders can sample (24-bit depth, 0 near to 1 far), as shadow maps are.</summary>
    Depth = 1,
}
