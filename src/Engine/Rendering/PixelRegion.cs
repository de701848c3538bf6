namespace Engine.Rendering;

/// <summary>A rectangle of whole pixels, x and y from the top-left pixel (the order texture pixels are stored in).</summary>
public readonly record struct PixelRegion(int X, int Y, int Width, int Height)
{
    public int pixelCount => Width * Height;

    public PixelRegion Union(PixelRegion other)
    {
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(X + Width, other.X + other.Width), y1 = Math.Max(Y + Height, other.Y + other.Height);
        return new PixelRegion(x0, y0, x1 - x0, y1 - y0);
    }
}
