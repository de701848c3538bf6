/*
 * Recognises one markup tag at a given '<' and turns it into a small value saying what the tag
 * does and how many characters it covers. TextLayout calls TryParse while measuring, applies the
 * tag and skips that many characters; when the answer is false, the '<' is laid out as an ordinary
 * character. Parsing keeps no state between calls: nesting and unmatched end tags are handled by
 * the layout's own stacks and depth counters.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>The markup tags text understands: &lt;color=…&gt;, &lt;size=…&gt;, &lt;b&gt;, &lt;i&gt; and their ends.</summary>
internal enum RichTextTagKind
{
    ColorStart,
    ColorEnd,
    SizeStart,
    SizeEnd,
    BoldStart,
    BoldEnd,
    ItalicStart,
    ItalicEnd,
    /// <summary>
    /// Stands alone, without an end tag: it reserves room for an image.
    /// </summary>
    Quad,
}

/// <summary>
/// Length counts both angle brackets, so it is 3 for &lt;b&gt;. Color matters only for ColorStart,
/// Size for SizeStart and Quad, and Width for Quad, where it multiplies the size.
/// </summary>
internal readonly record struct RichTextTag(RichTextTagKind Kind, int Length, Color32 Color, int Size, float Width = 0f)
{
    private static readonly (string Name, Color32 Value)[] Names =
    [
        ("black", new Color32(0, 0, 0, 255)), ("white", new Color32(255, 255, 255, 255)),
        ("red", new Color32(255, 0, 0, 255)), ("green", new Color32(0, 128, 0, 255)),
        ("lime", new Color32(0, 255, 0, 255)), ("blue", new Color32(0, 0, 255, 255)),
        ("yellow", new Color32(255, 255, 0, 255)), ("cyan", new Color32(0, 255, 255, 255)),
        ("aqua", new Color32(0, 255, 255, 255)), ("magenta", new Color32(255, 0, 255, 255)),
        ("grey", new Color32(128, 128, 128, 255)), ("gray", new Color32(128, 128, 128, 255)),
        ("orange", new Color32(255, 165, 0, 255)), ("purple", new Color32(128, 0, 128, 255)),
        ("brown", new Color32(165, 42, 42, 255)), ("silver", new Color32(192, 192, 192, 255)),
    ];

    /// <summary>Reads a tag starting at <paramref name="start"/> (a '&lt;'); false when it is not one.</summary>
    public static bool TryParse(string text, int start, out RichTextTag tag)
    {
        tag = default;
        int close = text.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        ReadOnlySpan<char> body = text.AsSpan(start + 1, close - start - 1);
        int length = close - start + 1;
        // Matching is exact and case-sensitive, so <B> or <b > stays plain text.
        switch (body)
        {
            case "/color":
                tag = new RichTextTag(RichTextTagKind.ColorEnd, length, default, 0);
                return true;
            case "/size":
                tag = new RichTextTag(RichTextTagKind.SizeEnd, length, default, 0);
                return true;
            case "b":
                tag = new RichTextTag(RichTextTagKind.BoldStart, length, default, 0);
                return true;
            case "/b":
                tag = new RichTextTag(RichTextTagKind.BoldEnd, length, default, 0);
                return true;
            case "i":
                tag = new RichTextTag(RichTextTagKind.ItalicStart, length, default, 0);
                return true;
            case "/i":
                tag = new RichTextTag(RichTextTagKind.ItalicEnd, length, default, 0);
                return true;
        }
        if (body.StartsWith("color=") && TryParseColor(Unquote(body[6..]), out Color32 color))
        {
            tag = new RichTextTag(RichTextTagKind.ColorStart, length, color, 0);
            return true;
        }
        // The closing slash is required. A missing size gives 0, which the layout replaces with
        // the current text size; a missing width gives 1.
        if (body.StartsWith("quad ") && body.EndsWith("/"))
        {
            tag = new RichTextTag(RichTextTagKind.Quad, length, default, (int)QuadValue(body, "size=", 0f), QuadValue(body, "width=", 1f));
            return true;
        }
        // Only positive whole numbers count; <size=0> and <size=50%> are not tags and stay
        // visible.
        if (body.StartsWith("size=") &&
            int.TryParse(Unquote(body[5..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size > 0)
        {
            tag = new RichTextTag(RichTextTagKind.SizeStart, length, default, size);
            return true;
        }
        return false;
    }

    // A number attribute of an image placeholder (<quad name=… size=24 width=1/>); a trailing % is ignored.
    private static float QuadValue(ReadOnlySpan<char> body, string attribute, float fallback)
    {
        int at = body.IndexOf(attribute);
        if (at < 0)
            return fallback;
        ReadOnlySpan<char> value = body[(at + attribute.Length)..];
        // Cuts the value at the first delimiter: from "24 width=1/" only "24" is left to parse.
        int end = value.IndexOfAny(' ', '/', '%');
        if (end >= 0)
            value = value[..end];
        return float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f ? v : fallback;
    }

    /// <summary>
    /// Strips one pair of double quotes. The length check keeps a lone quote from being taken as
    /// both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    /// <summary>
    /// Accepts # with 6 or 8 hex digits, or a listed name in any letter case.
    /// </summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (hex.Length is not (6 or 8) ||
                !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF,
            // read from the top byte down as 255, 128, 0, 255.
            if (hex.Length == 6)
                v = v << 8 | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        foreach (var (name, named) in Names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        return false;
    }
}
