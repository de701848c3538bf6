namespace Engine.Rendering;

/// <summary>
/// What a texture may ask of the device: each side at most the device's largest texture (16384 before a
/// device has said), and at most 1 GiB of pixels and depth together. A request past either is refused when
/// the texture is made, so a script hears of it at once instead of the frame failing when it first draws.
/// </summary>
public static class TextureLimits
{
    public const long MaxBytes = 1L << 30;

    public static int maxSide => SystemInfo.graphicsApi == GraphicsApi.None ? 16384 : SystemInfo.maxTextureSize;

    /// <summary>Throws a <see cref="TextureRefusedException"/> when a texture of this size and these bytes per pixel cannot be held.</summary>
    public static void Check(string what, int width, int height, int bytesPerPixel, bool allowEmpty = false)
    {
        int least = allowEmpty ? 0 : 1;
        if (width < least || height < least)
            throw new TextureRefusedException(what + " of " + width + "x" + height + ": each side must be at least " + least);
        if (width > maxSide || height > maxSide)
            throw new TextureRefusedException(what + " of " + width + "x" + height + " is larger than the device's largest texture side, " + maxSide);
        long bytes = (long)width * height * bytesPerPixel;
        if (bytes > MaxBytes)
            throw new TextureRefusedException(what + " of " + width + "x" + height + " needs " + (bytes >> 20) + " MB, more than the " + (MaxBytes >> 20) + " MB a texture may take");
    }
}

/// <summary>A texture the device cannot hold: too large, of no size, or a framebuffer the driver will not complete.</summary>
public sealed class TextureRefusedException(string message) : ArgumentOutOfRangeException(null, message);
