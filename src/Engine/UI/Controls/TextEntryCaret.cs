using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where the caret stops of a text entry lie in its text graphic's local space: the shown characters'
/// advances along each line, the lines placed as the text layout places them (left aligned, no wrapping).
/// </summary>
internal readonly struct CaretGeometry
{
    private readonly string _shown;
    private readonly Font _font;
    private readonly int _pixels;
    private readonly float _unit, _lineHeight, _top;
    private readonly Rect _rect;

    public CaretGeometry(TextEntry entry, Text view)
    {
        _shown = entry.shownText;
        _rect = view.layoutRect.rect;
        TextSettings settings = view.GetGenerationSettings(_rect.size);
        _pixels = settings.fontSize;
        _font = view.font;
        _unit = 1f / view.pixelsPerUnit;
        float spacing = view.lineSpacing <= 0f ? 1f : view.lineSpacing;
        _lineHeight = _font.LineHeight(_pixels) * spacing;
        int lines = 1;
        foreach (char c in _shown)
        {
            if (c == '\n')
                lines++;
        }
        float share = view.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        _top = MathF.Round(share * (settings.extents.Y - lines * _lineHeight));
    }

    public Rect rect => _rect;

    /// <summary>Line height in local units.</summary>
    public float lineHeight => _lineHeight * _unit;

    /// <summary>The caret stop before character <paramref name="index"/>: its x and the top of its line, in local units.</summary>
    public Vector2 Stop(int index)
    {
        int line = 0, lineStart = 0;
        for (int i = 0; i < index && i < _shown.Length; i++)
        {
            if (_shown[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        float pen = 0f;
        for (int i = lineStart; i < index && i < _shown.Length; i++)
            pen += Advance(i);
        return new Vector2(_rect.xMin + pen * _unit, _rect.yMax - (_top + line * _lineHeight) * _unit);
    }

    /// <summary>The caret stop nearest a local point.</summary>
    public int IndexAt(Vector2 local)
    {
        float down = (_rect.yMax - local.Y) / _unit - _top;
        int line = Math.Max(0, (int)MathF.Floor(down / _lineHeight));
        int i = 0;
        for (int l = 0; l < line && i < _shown.Length; i++)
        {
            if (_shown[i] == '\n')
                l++;
        }
        float x = (local.X - _rect.xMin) / _unit, pen = 0f;
        for (; i < _shown.Length && _shown[i] != '\n'; i++)
        {
            float advance = Advance(i);
            if (x < pen + advance * 0.5f)
                return i;
            pen += advance;
        }
        return i;
    }

    private float Advance(int i)
    {
        char c = _shown[i];
        if (char.IsLowSurrogate(c))
            return 0f;
        if (c == '\t')
            return _font.GetGlyph(' ', _pixels).Advance * 4f;
        int codepoint = char.IsHighSurrogate(c) && i + 1 < _shown.Length ? char.ConvertToUtf32(c, _shown[i + 1]) : c;
        return _font.GetGlyph(codepoint, _pixels).Advance;
    }
}

/// <summary>The caret and the selection of a text entry, drawn over its text while it is being edited.</summary>
public class TextEntryCaret : Graphic
{
    internal TextEntry? owner;

    protected override void OnBuildMesh(UIMeshBuilder vh)
    {
        TextEntry? entry = owner;
        Text? view = entry?.textView;
        if (entry == null || view == null || !entry.isEditing)
            return;
        var geometry = new CaretGeometry(entry, view);
        // Both rectangles cover the same area; only their pivots may differ.
        Vector2 shift = layoutRect.rect.min - geometry.rect.min;
        float h = geometry.lineHeight;
        int from = Math.Min(entry.selectionStart, entry.caretIndex), to = Math.Max(entry.selectionStart, entry.caretIndex);
        if (from != to)
        {
            string shown = entry.shownText;
            int runStart = from;
            for (int i = from; i <= to; i++)
            {
                if (i < to && shown[i] != '\n')
                    continue;
                Vector2 a = geometry.Stop(runStart) + shift, b = geometry.Stop(i) + shift;
                // A selected line break shows as a little room at the end of its line.
                float right = i < to ? b.X + h * 0.3f : b.X;
                AddRectQuad(vh, Rect.MinMaxRect(a.X, a.Y - h, right, a.Y), new Rect(0, 0, 1, 1), entry.selectionColor);
                runStart = i + 1;
            }
        }
        if (entry.caretVisible)
        {
            Vector2 p = geometry.Stop(entry.caretIndex) + shift;
            float width = MathF.Max(1f, h / 14f);
            AddRectQuad(vh, Rect.MinMaxRect(p.X, p.Y - h, p.X + width, p.Y), new Rect(0, 0, 1, 1), entry.caretColor);
        }
    }
}
