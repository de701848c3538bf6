using Raylib_cs;

namespace Engine.Rendering;

/// <summary>PNG and JPEG pictures decoded to RGBA bytes by raylib's image loader (no window needed).</summary>
internal static unsafe class RaylibImageDecoder
{
    /// <summary>Decodes <paramref name="data"/> of the given kind (".png", ".jpg"); false when it is no such picture.</summary>
    public static bool TryDecode(string kind, byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        Image image = Raylib.LoadImageFromMemory(kind, data);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                return false;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            width = image.Width;
            height = image.Height;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
