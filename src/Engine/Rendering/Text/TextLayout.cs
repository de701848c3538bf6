// Text: laying text out into glyph quads (wrapping, anchors, rich-text tags) from the fonts' metrics.

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Lays a text out in a box: line breaks at spaces and around CJK ideographs (a word longer than the line
/// breaks between letters), alignment, vertical truncation and rich-text tags. The result is one quad per
/// UTF-16 character, in text order, markup included, up to the last character of the last line that fits.
/// One instance is reused from layout to layout; both graphics devices and the UI text use it, so text
/// occupies the same pixels with or without a window.
/// </summary>
public sealed class TextLayout
{
    private enum CharKind : byte
    {
        Visible,
        Space,
        LineBreak,
        Hidden,
    }

    private struct CharInfo
    {
        public Glyph glyph;
        public float advance;
        public int size;
        public Color32 color;
        public CharKind kind;
        public bool breakBefore;
        public bool bold;
        public bool italic;
    }

    /// <summary>
    /// The largest font size laid out, in pixels (the largest texture side): a size from a script or the
    /// server (a rich-text size tag of 99999999) is clamped to it; glyphs past the font's raster size draw scaled.
    /// </summary>
    public const int MaxFontSize = 16384;

    // The lean of a synthetic italic: horizontal shift per pixel above the baseline (about 12 degrees).
    private const float ItalicSlant = 0.21f;

    private readonly record struct Line(int Start, int End, float Width, float Height, float Ascent);

    private readonly List<GlyphQuad> _quads = new();
    private readonly List<int> _quadCharacters = new();
    private readonly List<int> _quadLines = new();
    private readonly List<float> _baselines = new();
    private readonly List<Line> _lines = new();
    private readonly List<Color32> _colorStack = new();
    private readonly List<int> _sizeStack = new();
    private int _boldDepth, _italicDepth;
    private CharInfo[] _chars = new CharInfo[64];

    /// <summary>One quad per character that was laid out (characters of truncated lines have none).</summary>
    public IReadOnlyList<GlyphQuad> quads => _quads;

    /// <summary>The position in the text of the character each quad belongs to.</summary>
    public IReadOnlyList<int> quadCharacters => _quadCharacters;

    /// <summary>The kept line (0 the first) each quad is on.</summary>
    public IReadOnlyList<int> quadLines => _quadLines;

    /// <summary>The baseline of a kept line, in box pixels from the top.</summary>
    public float LineBaseline(int line) => _baselines[line];

    /// <summary>Number of lines kept.</summary>
    public int lineCount => _lines.Count;

    /// <summary>Width of the widest kept line, trailing spaces excluded.</summary>
    public float width { get; private set; }

    /// <summary>Height of the kept lines.</summary>
    public float height { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; the previous result is replaced.</summary>
    public void Generate(string? text, in TextSettings settings)
    {
        _quads.Clear();
        _quadCharacters.Clear();
        _quadLines.Clear();
        _baselines.Clear();
        _lines.Clear();
        width = height = 0f;
        text ??= "";
        Font font = settings.font ?? throw new ArgumentException("text settings need a font", nameof(settings));
        int baseSize = Math.Clamp(settings.fontSize, 1, MaxFontSize);
        float spacing = settings.lineSpacing <= 0f ? 1f : settings.lineSpacing;

        Measure(text, settings, font, baseSize);
        BreakLines(text.Length, settings, font, baseSize, spacing);
        int kept = KeepLines(settings);
        Place(kept, settings);
    }

    /// <summary>The width the text needs on lines that never wrap.</summary>
    public float GetPreferredWidth(string? text, TextSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        Generate(text, settings);
        return width;
    }

    /// <summary>The height the text needs when wrapped at the settings' width.</summary>
    public float GetPreferredHeight(string? text, TextSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        Generate(text, settings);
        return height;
    }

    private void Measure(string text, in TextSettings settings, Font font, int baseSize)
    {
        if (_chars.Length < text.Length)
            _chars = new CharInfo[Math.Max(text.Length, _chars.Length * 2)];
        _colorStack.Clear();
        _sizeStack.Clear();
        _boldDepth = _italicDepth = 0;
        Color32 color = settings.color;
        int size = baseSize;

        for (int i = 0; i < text.Length; i++)
        {
            ref CharInfo info = ref _chars[i];
            info = default;
            char c = text[i];
            if (settings.richText && c == '<' && RichTextTag.TryParse(text, i, out RichTextTag tag))
            {
                ApplyTag(tag, ref color, ref size, baseSize, settings.color, settings.markupScale);
                for (int k = 0; k < tag.Length; k++)
                    _chars[i + k] = new CharInfo { kind = CharKind.Hidden, size = size, color = color };
                if (tag.Kind == RichTextTagKind.Quad)
                {
                    // An image placeholder: its first character reserves the image's width and draws nothing.
                    int quadSize = tag.Size > 0 ? Scaled(tag.Size, settings.markupScale) : size;
                    _chars[i] = new CharInfo { kind = CharKind.Visible, size = size, color = color, advance = quadSize * tag.Width };
                }
                i += tag.Length - 1;
                continue;
            }
            info.size = size;
            info.color = color;
            if (c == '\n')
            {
                info.kind = CharKind.LineBreak;
                continue;
            }
            if (c == '\r' || char.IsLowSurrogate(c))
            {
                // A low surrogate's glyph was placed with its high surrogate.
                info.kind = CharKind.Hidden;
                continue;
            }
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
            if (c == '\t')
            {
                info.kind = CharKind.Space;
                info.advance = font.GetGlyph(' ', size).Advance * 4f;
                continue;
            }
            info.glyph = font.GetGlyph(codepoint, size);
            info.advance = info.glyph.Advance;
            info.kind = char.IsWhiteSpace(c) ? CharKind.Space : CharKind.Visible;
            info.bold = _boldDepth > 0;
            info.italic = _italicDepth > 0;
            if (info.bold && info.kind == CharKind.Visible)
                info.advance += StrikeOffset(size);
            info.breakBefore = IsIdeographic(codepoint);
        }
    }

    private static int Scaled(int size, float scale) =>
        scale > 0f ? (int)Math.Clamp(MathF.Round(size * scale), 1f, MaxFontSize) : size;

    private void ApplyTag(in RichTextTag tag, ref Color32 color, ref int size, int baseSize, Color32 baseColor, float scale)
    {
        switch (tag.Kind)
        {
            case RichTextTagKind.ColorStart:
                _colorStack.Add(color);
                color = tag.Color;
                break;
            case RichTextTagKind.ColorEnd:
                color = Pop(_colorStack, baseColor);
                break;
            case RichTextTagKind.SizeStart:
                _sizeStack.Add(size);
                size = Math.Clamp(Scaled(tag.Size, scale), 1, MaxFontSize);
                break;
            case RichTextTagKind.SizeEnd:
                size = Pop(_sizeStack, baseSize);
                break;
            case RichTextTagKind.BoldStart:
                _boldDepth++;
                break;
            case RichTextTagKind.BoldEnd:
                _boldDepth = Math.Max(0, _boldDepth - 1);
                break;
            case RichTextTagKind.ItalicStart:
                _italicDepth++;
                break;
            case RichTextTagKind.ItalicEnd:
                _italicDepth = Math.Max(0, _italicDepth - 1);
                break;
        }
    }

    private static T Pop<T>(List<T> stack, T fallback)
    {
        if (stack.Count == 0)
            return fallback;
        T top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    private void BreakLines(int length, in TextSettings settings, Font font, int baseSize, float spacing)
    {
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        float limit = settings.extents.X;
        int start = 0;
        int breakAt = -1;
        float x = 0f;
        for (int i = 0; i < length; i++)
        {
            ref CharInfo info = ref _chars[i];
            if (info.kind == CharKind.LineBreak)
            {
                AddLine(start, i, font, baseSize, spacing);
                start = i + 1;
                breakAt = -1;
                x = 0f;
                continue;
            }
            if (info.breakBefore && i > start)
                breakAt = i;
            // Spaces hang past the edge; only a visible character starts a new line.
            if (wrap && info.kind == CharKind.Visible && x + info.advance > limit + 0.001f && HasVisible(start, i))
            {
                int next = breakAt > start ? breakAt : i;
                AddLine(start, next - 1, font, baseSize, spacing);
                start = next;
                breakAt = -1;
                x = 0f;
                // The characters carried over to the new line keep their break opportunities.
                for (int k = start; k < i; k++)
                {
                    ref CharInfo carried = ref _chars[k];
                    if (carried.breakBefore && k > start)
                        breakAt = k;
                    if (carried.kind == CharKind.Space || carried.breakBefore)
                        breakAt = k + 1;
                    x += carried.advance;
                }
            }
            if (info.kind == CharKind.Space)
                breakAt = i + 1;
            else if (info.breakBefore)
                breakAt = i + 1;
            x += info.advance;
        }
        if (length > 0)
            AddLine(start, length - 1, font, baseSize, spacing);
    }

    private bool HasVisible(int start, int end)
    {
        for (int k = start; k < end; k++)
            if (_chars[k].kind == CharKind.Visible)
                return true;
        return false;
    }

    private void AddLine(int start, int end, Font font, int baseSize, float spacing)
    {
        int size = 0;
        float lineWidth = 0f, run = 0f;
        for (int k = start; k <= end; k++)
        {
            ref CharInfo info = ref _chars[k];
            if (info.kind is CharKind.Visible or CharKind.Space)
                size = Math.Max(size, info.size);
            run += info.advance;
            if (info.kind == CharKind.Visible)
                lineWidth = run;
        }
        if (size == 0)
            size = start <= end && start < _chars.Length ? Math.Max(_chars[start].size, 1) : baseSize;
        _lines.Add(new Line(start, end, lineWidth, font.LineHeight(size) * spacing, font.Ascent(size)));
    }

    private int KeepLines(in TextSettings settings)
    {
        int kept = _lines.Count;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
        {
            float total = 0f;
            for (int i = 0; i < _lines.Count; i++)
            {
                total += _lines[i].Height;
                if (total > settings.extents.Y + 0.001f)
                {
                    kept = i;
                    break;
                }
            }
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
        foreach (Line line in _lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }
        return kept;
    }

    private void Place(int kept, in TextSettings settings)
    {
        float top = VerticalShare(settings.alignment) * (settings.extents.Y - height);
        float share = HorizontalShare(settings.alignment);
        float lineTop = MathF.Round(top);
        for (int l = 0; l < kept; l++)
        {
            Line line = _lines[l];
            float pen = MathF.Round(share * (settings.extents.X - line.Width));
            float baseline = MathF.Round(lineTop + line.Ascent);
            _baselines.Add(baseline);
            for (int k = line.Start; k <= line.End; k++)
            {
                ref CharInfo info = ref _chars[k];
                if (settings.visibleCharactersOnly && info.kind != CharKind.Visible)
                {
                    pen += info.advance;
                    continue;
                }
                var quad = new GlyphQuad { color = info.color };
                if (info.kind == CharKind.Visible && info.glyph.Texture != null)
                {
                    float x0 = MathF.Round(pen) + info.glyph.OffsetX, y0 = baseline + info.glyph.OffsetY;
                    quad.min = new Vector2(x0, y0);
                    quad.max = new Vector2(x0 + info.glyph.Width, y0 + info.glyph.Height);
                    quad.uv = info.glyph.Uv;
                    quad.texture = info.glyph.Texture;
                    if (info.italic)
                    {
                        quad.slantTop = (baseline - quad.min.Y) * ItalicSlant;
                        quad.slantBottom = (baseline - quad.max.Y) * ItalicSlant;
                    }
                    if (info.bold)
                        quad.strikeOffset = StrikeOffset(info.size);
                }
                else
                {
                    quad.min = quad.max = new Vector2(MathF.Round(pen), baseline);
                }
                _quads.Add(quad);
                _quadCharacters.Add(k);
                _quadLines.Add(l);
                pen += info.advance;
            }
            lineTop += line.Height;
        }
    }

    /// <summary>The gap between the two strikes of a synthetic bold, and what it adds to each glyph's advance.</summary>
    private static float StrikeOffset(int size) => MathF.Max(1f, MathF.Round(size / 16f));

    private static float HorizontalShare(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float VerticalShare(TextAnchor anchor) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>Characters between which a line may break without a space (CJK ideographs, kana, hangul, fullwidth forms).</summary>
    private static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
