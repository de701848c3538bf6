using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture to draw as a picture, with the point it is placed by.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.normalizedPivot = normalizedPivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>
    /// A sprite of <paramref name="rect"/> (texture pixels, origin at the bottom left) with its pivot given
    /// as a fraction of the rectangle ((0, 0) bottom left, (0.5, 0.5) centre). <paramref name="border"/>
    /// (left, bottom, right, top, in pixels) is the frame a nine-slice drawing keeps unstretched; zero for a
    /// plain picture.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width < 0 || rect.height < 0 || rect.xMin < 0 || rect.yMin < 0 ||
            rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException("sprite rectangle " + rect + " lies outside the " + texture.width + "x" +
                texture.height + " texture '" + texture.name + "'", nameof(rect));
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 ||
            border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException("sprite border " + border + " (left, bottom, right, top) does not fit in the " +
                rect.width + "x" + rect.height + " rectangle of '" + texture.name + "'", nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    public string name { get; set; } = "";

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot => normalizedPivot * rect.size;

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 normalizedPivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The frame kept at its size by a nine-slice drawing: left, bottom, right, top in pixels.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The rectangle in texture coordinates (0..1, y up).</summary>
    public Rect uvRect => texture.width == 0 || texture.height == 0
        ? default
        : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public override string ToString() => name + " (Sprite)";
}
