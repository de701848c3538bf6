using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in a layout rectangle. The layout gives four vertices to every character of the text, in order,
/// markup and spaces included (those get empty quads), so character k owns vertices 4k to 4k + 3; the
/// characters of lines cut off by vertical truncation get none. Glyphs come from the font's atlas, which
/// loads missing glyphs (CJK included) the first time they are shown.
/// </summary>
public class Text : Graphic, ILayoutHints
{
    private static readonly TextLayout Measuring = new();

    private readonly TextLayout _layout = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _visibleCharactersOnly;

    public Text() => color = new Color(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            MarkLayoutChanged();
        }
    }

    /// <summary>The font; <see cref="Font.Default"/> unless set.</summary>
    public Font font
    {
        get => _font ?? Font.Default;
        set => Set(ref _font, value);
    }

    /// <summary>Glyph height in pixels (at a canvas scale of 1).</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set => Set(ref _supportRichText, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Lay out quads for visible characters and image placeholders only (see <see cref="TextSettings.visibleCharactersOnly"/>).</summary>
    public bool visibleCharactersOnly
    {
        get => _visibleCharactersOnly;
        set => Set(ref _visibleCharactersOnly, value);
    }

    /// <summary>Pixels per layout unit: the scale of the canvas the text is drawn on.</summary>
    public float pixelsPerUnit => canvas?.rootCanvas.scaleFactor ?? 1f;

    /// <summary>The layout of the last vertex rebuild (in pixels, box coordinates).</summary>
    public TextLayout cachedTextGenerator => _layout;

    public override Texture2D? mainTexture => font.atlas.pages.Count > 0 ? font.atlas.pages[0] : null;

    /// <summary>Width the text needs without wrapping, in layout units.</summary>
    public virtual float preferredWidth =>
        Measuring.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    /// <summary>Height the text needs when wrapped at the rectangle's width, in layout units.</summary>
    public virtual float preferredHeight =>
        Measuring.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(layoutRect.rect.width, 0f))) / pixelsPerUnit;


    /// <summary>The layout settings for a box of <paramref name="extents"/> layout units.</summary>
    public TextSettings GetGenerationSettings(Vector2 extents)
    {
        float scale = pixelsPerUnit;
        return new TextSettings
        {
            font = font,
            fontSize = Math.Max(1, (int)MathF.Round(_fontSize * scale)),
            lineSpacing = _lineSpacing,
            color = color,
            alignment = _alignment,
            horizontalOverflow = _horizontalOverflow,
            verticalOverflow = _verticalOverflow,
            richText = _supportRichText,
            visibleCharactersOnly = _visibleCharactersOnly,
            extents = extents * scale,
            markupScale = scale,
        };
    }

    protected override void OnBuildMesh(UIMeshBuilder vh) => PopulateText(vh, _text);

    /// <summary>Lays <paramref name="shown"/> out in the rectangle and adds its quads, for widgets that draw a text derived from <see cref="text"/>.</summary>
    protected void PopulateText(UIMeshBuilder vh, string shown)
    {
        Rect r = layoutRect.rect;
        float scale = pixelsPerUnit;
        _layout.Generate(shown, GetGenerationSettings(r.size));
        float unit = 1f / scale;
        IReadOnlyList<GlyphQuad> quads = _layout.quads;
        for (int i = 0; i < quads.Count; i++)
            AddGlyph(vh, quads[i], r, unit, 0f);
        // Second strikes of synthetic bold come after every character's own quad, so quad k stays character k.
        for (int i = 0; i < quads.Count; i++)
        {
            GlyphQuad q = quads[i];
            if (q.strikeOffset > 0f && !q.IsEmpty)
                AddGlyph(vh, q, r, unit, q.strikeOffset);
        }
    }

    private static void AddGlyph(UIMeshBuilder vh, in GlyphQuad q, Rect r, float unit, float shift)
    {
        // Box coordinates run down from the top-left corner; local ones up from the pivot.
        float left = r.xMin + (q.min.X + shift) * unit, right = r.xMin + (q.max.X + shift) * unit;
        float top = r.yMax - q.min.Y * unit, bottom = r.yMax - q.max.Y * unit;
        float leanTop = q.slantTop * unit, leanBottom = q.slantBottom * unit;
        vh.AddQuad(
            new UIMeshVertex(new Vector3(left + leanTop, top, 0f), q.color, new Vector2(q.uv.xMin, q.uv.yMax)),
            new UIMeshVertex(new Vector3(right + leanTop, top, 0f), q.color, new Vector2(q.uv.xMax, q.uv.yMax)),
            new UIMeshVertex(new Vector3(right + leanBottom, bottom, 0f), q.color, new Vector2(q.uv.xMax, q.uv.yMin)),
            new UIMeshVertex(new Vector3(left + leanBottom, bottom, 0f), q.color, new Vector2(q.uv.xMin, q.uv.yMin)),
            q.texture);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkLayoutChanged();
    }
}
