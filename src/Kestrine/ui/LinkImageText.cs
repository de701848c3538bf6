using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel.ui;

/// <summary>
/// Text with inline image placeholders (&lt;quad name=… size=… width=…/&gt;) and links
/// (&lt;a href=… u=0|1&gt;label&lt;/a&gt;). Each placeholder quad is collapsed and its corner published in
/// <see cref="m_positionList"/> for the scripts to put an image there; a link's label is shown as text,
/// underlined when asked, and a click raises <see cref="onLinkClick"/> with the link's number (−1 off any link).
/// Works with layouts that give every character a quad and with ones that give quads to visible characters only.
/// </summary>
public class LinkImageText : Text, IClickReceiver, IPressReceiver, IReleaseReceiver
{
    /// <summary>
    /// Attributes must come in exactly this order with single spaces. Only the match position is
    /// used here; the captured values are not read.
    /// </summary>
    private static readonly Regex s_ImageRegex = new(
        "<quad name=(.+?) size=(\\d*\\.?\\d+%?) width=(\\d*\\.?\\d+%?)/>", RegexOptions.Singleline | RegexOptions.Compiled);

    /// <summary>
    /// Groups are the target, the underline flag and the label. The target stops at whitespace or
    /// "&gt;", while the label runs lazily to the first closing tag and may span lines or be empty.
    /// </summary>
    private static readonly Regex s_HrefRegex = new(
        "<a href=([^>\\n\\s]+) u=([01])>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.Compiled);

    /// <summary>
    /// Matches what has no quad in a visible-only layout: a whole tag, including the spaces inside
    /// it, or a run of whitespace. A placeholder also matches as a tag, so its one quad is added
    /// back separately.
    /// </summary>
    private static readonly Regex s_VertexFilter = new("(<(.+?)>|[ \\n\\r\\t]+)", RegexOptions.Singleline | RegexOptions.Compiled);

    /// <summary>
    /// Shared by all instances and cleared on each use, so GetOutputText must not run on two
    /// threads at once.
    /// </summary>
    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Color32 LinkColor = LinkGeometry.HexToColor("#01b853");

    private string? m_OutputText;
    public List<Vector2> m_positionList = new();
    private readonly List<int> m_ImagesVertexIndex = new();
    private readonly List<int> m_ImagesVertexIndex2 = new();
    private readonly List<HrefInfo> m_HrefInfos = new();
    private bool _isSwallow = true;
    private HrefClickEvent m_OnHrefClick = new();
    public Func<string, SceneObject>? funLoadSprite;
    public int textHeight = 22;

    private readonly List<(int Start, int Length)> _filtered = new();
    private readonly List<int> _imageFiltered = new();
    private readonly List<Vector3> _positions = new();

    public HrefClickEvent onLinkClick
    {
        get => m_OnHrefClick;
        // Null becomes an empty event, so OnPointerClick can invoke it without a check.
        set => m_OnHrefClick = value ?? new HrefClickEvent();
    }

    public IReadOnlyList<HrefInfo> hrefInfos => m_HrefInfos;
    public IReadOnlyList<int> imagesVertexIndex => m_ImagesVertexIndex;
    public IReadOnlyList<int> imagesVertexIndex2 => m_ImagesVertexIndex2;
    public string? outputText => m_OutputText;
    public bool isSwallow => _isSwallow;

    public override float preferredWidth => MathF.Min(LinkGeometry.Measure(this, m_OutputText ?? GetOutputText(text), width: true), layoutRect.rect.width);

    public override float preferredHeight => LinkGeometry.Measure(this, m_OutputText ?? GetOutputText(text), width: false);

    public static Color HexToColor(string? hexStr) => LinkGeometry.HexToColor(hexStr);

    public void setIsSwallow(bool v) => _isSwallow = v;

    public override void MarkMeshChanged()
    {
        base.MarkMeshChanged();
        UpdateQuadImage();
    }

    public override void MarkLayoutChanged()
    {
        base.MarkLayoutChanged();
        UpdateQuadImage();
    }

    /// <summary>The text with every link replaced by its label; rebuilds the link list.</summary>
    public virtual string GetOutputText(string text)
    {
        // The list is refilled with new entries whose boxes are empty, so even a call made only
        // for measuring discards the earlier hit areas.
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        int last = 0;
        for (Match m = s_HrefRegex.Match(text); m.Success; m = m.NextMatch())
        {
            s_TextBuilder.Append(text, last, m.Index - last);
            // Position of the label in the output, not in the source. For "ab<a href=k u=1>cd</a>"
            // the output is "abcd" and at is 2, giving vertices 8 to 15 when every character has a
            // quad.
            int at = s_TextBuilder.Length;
            Group label = m.Groups[3];
            m_HrefInfos.Add(new HrefInfo
            {
                matchIndex = at,
                matchTxt = label.Value,
                startIndex2 = 4 * at,
                endIndex2 = 4 * (at + label.Length) - 1,
                name = m.Groups[1].Value,
                hasUnderline = m.Groups[2].Value == "1",
                color = LinkColor,
            });
            s_TextBuilder.Append(text, label.Index, label.Length);
            last = m.Index + m.Length;
        }
        s_TextBuilder.Append(text, last, text.Length - last);
        return s_TextBuilder.ToString();
    }

    /// <summary>Recomputes the output text and the vertex indexes of placeholders and links.</summary>
    public void UpdateQuadImage()
    {
        string output = GetOutputText(text);
        m_OutputText = output;
        m_ImagesVertexIndex.Clear();
        m_ImagesVertexIndex2.Clear();
        _filtered.Clear();
        for (Match m = s_VertexFilter.Match(output); m.Success; m = m.NextMatch())
            _filtered.Add((m.Index, m.Length));

        _imageFiltered.Clear();
        for (Match m = s_ImageRegex.Match(output); m.Success; m = m.NextMatch())
        {
            int f = FilteredPosition(m.Index);
            // Last vertex of the placeholder's quad: visible characters before it plus earlier
            // placeholders, times four, plus 3. A first placeholder after "ab " has f = 2 and gets
            // 11.
            m_ImagesVertexIndex.Add(4 * (m_ImagesVertexIndex.Count + f) + 3);
            // With a quad per character, the quad of the tag's opening "<" represents the
            // placeholder.
            m_ImagesVertexIndex2.Add(4 * m.Index + 3);
            _imageFiltered.Add(f);
        }
        foreach (HrefInfo href in m_HrefInfos)
        {
            int f = FilteredPosition(href.matchIndex);
            int n = 0;
            foreach (int imageAt in _imageFiltered)
            {
                // Equality counts too, because a placeholder directly before the link has the same
                // filtered position. With "ab", a placeholder and then label "c d", f is 2 and n
                // is 1, so the link starts at vertex 12 rather than on the placeholder's quad at
                // 8.
                if (imageAt <= f)
                    n++;
            }
            // Counts the label's characters that have quads: "c d" gives 2, so a start of 12 leads
            // to an end of 19. A label with nothing visible ends one before its start.
            int visible = href.matchTxt.Length;
            for (Match m = s_VertexFilter.Match(href.matchTxt); m.Success; m = m.NextMatch())
                visible -= m.Length;
            href.startIndex = 4 * (f + n);
            href.endIndex = 4 * (f + n + visible) - 1;
        }
    }

    public void OnClicked(PointerEvent eventData)
    {
        if (!LinkGeometry.ToLocal(layoutRect, eventData, out Vector2 local))
            return;
        int link = LinkGeometry.HitLink(m_HrefInfos, h => h.boxes, local);
        m_OnHrefClick.Invoke(link > 0 ? link : -1);
    }

    public void OnPressed(PointerEvent eventData) { }

    public void OnReleased(PointerEvent eventData) { }

    protected override void OnBuildMesh(UIMeshBuilder vh)
    {
        m_OutputText ??= GetOutputText(text);
        vh.Clear();
        PopulateText(vh, m_OutputText);
        TextLayout layout = cachedTextGenerator;
        // The layout says how it counted: the vertex count alone misleads when lines are cut off (fewer) or
        // bold glyphs add their second strikes (more). Only the characters' own quads are counted.
        int vertexCount = 4 * layout.quads.Count;
        bool visibleOnly = visibleCharactersOnly;
        if (visibleOnly)
            RecountVisible(layout);

        m_positionList.Clear();
        foreach (int e in visibleOnly ? m_ImagesVertexIndex : m_ImagesVertexIndex2)
        {
            if (e >= vertexCount)
                continue;
            Vector3 corner = vh.GetVertex(e).position;
            m_positionList.Add(new Vector2(corner.X, corner.Y));
            Vector3 first = vh.GetVertex(e - 3).position;
            for (int k = e - 2; k <= e; k++)
            {
                UIMeshVertex v = vh.GetVertex(k);
                v.position = first;
                vh.SetMeshVertex(v, k);
            }
        }

        _positions.Clear();
        for (int i = 0; i < vertexCount; i++)
            _positions.Add(vh.GetVertex(i).position);
        foreach (HrefInfo href in m_HrefInfos)
        {
            int start = visibleOnly ? href.startIndex : href.startIndex2;
            int end = visibleOnly ? href.endIndex : href.endIndex2;
            LinkGeometry.CalcBoxes(_positions, vertexCount, layout.quadLines, start, end, href.boxes, href.boxLines);
            if (href.hasUnderline)
                LinkGeometry.AddUnderlines(this, vh, href.boxes, href.boxLines, href.color);
        }
    }

    /// <summary>
    /// In a layout of visible characters only, takes each link's and placeholder's vertex range from the
    /// characters the layout gave quads: which blanks get none is the layout's rule (it knows more white space
    /// than tab, space and line breaks), and this keeps the boxes on the link's own glyphs.
    /// </summary>
    private void RecountVisible(TextLayout layout)
    {
        IReadOnlyList<int> owners = layout.quadCharacters;
        int beyond = 4 * owners.Count;
        foreach (HrefInfo href in m_HrefInfos)
        {
            int first = -1, last = -1;
            for (int q = 0; q < owners.Count; q++)
            {
                int c = owners[q];
                if (c >= href.matchIndex && c < href.matchIndex + href.matchTxt.Length)
                {
                    if (first < 0)
                        first = q;
                    last = q;
                }
            }
            href.startIndex = first < 0 ? beyond : 4 * first;
            href.endIndex = first < 0 ? beyond : 4 * last + 3;
        }
        int image = 0;
        for (Match m = s_ImageRegex.Match(m_OutputText!); m.Success && image < m_ImagesVertexIndex.Count; m = m.NextMatch(), image++)
        {
            int quad = IndexOf(owners, m.Index);
            m_ImagesVertexIndex[image] = quad < 0 ? beyond + 3 : 4 * quad + 3;
        }
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Number of characters before position that lie outside tags and whitespace. In "a b c",
    /// position 4 loses two spaces and gives 2. It relies on _filtered being in text order, and a
    /// run starting earlier is subtracted whole, so position should not lie inside one.
    /// </summary>
    private int FilteredPosition(int position)
    {
        int removed = 0;
        foreach ((int start, int length) in _filtered)
        {
            if (start >= position)
                break;
            removed += length;
        }
        return position - removed;
    }
}
