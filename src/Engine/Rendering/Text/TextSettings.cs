using System.Numerics;

namespace Engine.Rendering;

/// <summary>Everything a text layout depends on besides the text itself.</summary>
public struct TextSettings
{
    public Font font;
    public int fontSize;
    public float lineSpacing;
    public Color color;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;

    /// <summary>Interpret &lt;color&gt;, &lt;size&gt;, &lt;b&gt; and &lt;i&gt; tags.</summary>
    public bool richText;

    /// <summary>
    /// Give quads only to visible characters and image placeholders: spaces, line breaks and markup get none,
    /// so the quad count no longer equals the text length.
    /// </summary>
    public bool visibleCharactersOnly;

    /// <summary>Width and height of the box the text is laid out in.</summary>
    public Vector2 extents;

    /// <summary>
    /// Pixels per unit of the sizes written in markup (&lt;size=40&gt;, &lt;quad size=32&gt;), so that they scale
    /// with the font size on a scaled canvas; 0 counts as 1.
    /// </summary>
    public float markupScale;

    public static TextSettings For(Font font, int fontSize, Vector2 extents) => new()
    {
        font = font,
        fontSize = fontSize,
        lineSpacing = 1f,
        color = Color.white,
        alignment = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
        richText = true,
        extents = extents,
    };
}
