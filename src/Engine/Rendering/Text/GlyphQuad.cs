using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The quad of one character of a laid-out text, in box coordinates (origin at the box's top-left, y down).
/// Characters that draw nothing (spaces, line breaks, markup) get an empty quad at the pen position and no
/// texture, so that character k of the text always owns quad k.
/// </summary>
public struct GlyphQuad
{
    public Vector2 min;
    public Vector2 max;

    /// <summary>The glyph's rectangle in texture coordinates (y up): the quad's top edge samples <c>uv.yMax</c>.</summary>
    public Rect uv;

    public Texture2D? texture;
    public Color32 color;

    /// <summary>Horizontal shift of the top edge, in box pixels: an italic run without an italic face leans right.</summary>
    public float slantTop;

    /// <summary>Horizontal shift of the bottom edge (negative below the baseline for a slanted glyph).</summary>
    public float slantBottom;

    /// <summary>
    /// A bold run without a bold face: the glyph is drawn a second time this many pixels to the right (0: once).
    /// </summary>
    public float strikeOffset;

    public readonly bool IsEmpty => texture == null;
}
