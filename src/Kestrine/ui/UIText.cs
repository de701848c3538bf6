using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel.ui;

/// <summary>
/// Text with clickable links written as &lt;a href=…&gt;&lt;color=#rrggbb&gt;label&lt;/color&gt;&lt;/a&gt;. In link
/// mode the label is shown in its colour with an underline and a click on it raises <see cref="onLinkClick"/>
/// with the link's number; out of link mode it is a plain text that pointer rays pass through.
/// </summary>
public class UIText : Text, IClickReceiver
{
    private static readonly Regex _linkRegex = new(
        "<a href=([^>\\n\\s]+)>(<color=([^>\\n\\s]+)>(.*?)(</color>))(</a>)", RegexOptions.Singleline | RegexOptions.Compiled);


    private bool _isLinkText;
    private readonly List<LinkInfo> _linkInfos = new();
    private LinkClickEvent _onLinkClick = new();
    private readonly StringBuilder _output = new();
    private readonly List<Vector3> _positions = new();

    public LinkClickEvent onLinkClick
    {
        get => _onLinkClick;
        set => _onLinkClick = value ?? new LinkClickEvent();
    }

    public bool IsLinkText
    {
        get => _isLinkText;
        set
        {
            if (_isLinkText == value)
                return;
            _isLinkText = value;
            takesPointer = value;
            MarkMeshChanged();
        }
    }

    /// <summary>The links of the last output text, in text order.</summary>
    public IReadOnlyList<LinkInfo> linkInfos => _linkInfos;

    public override float preferredWidth => _isLinkText ? LinkGeometry.Measure(this, GetOutputText(), width: true) : base.preferredWidth;

    public override float preferredHeight => _isLinkText ? LinkGeometry.Measure(this, GetOutputText(), width: false) : base.preferredHeight;

    public static Color HexToColor(string? hexStr) => LinkGeometry.HexToColor(hexStr);

    /// <summary>The text with every link replaced by its coloured label; rebuilds the link list.</summary>
    public string GetOutputText()
    {
        _linkInfos.Clear();
        _output.Clear();
        string source = text;
        int last = 0;
        for (Match m = _linkRegex.Match(source); m.Success; m = m.NextMatch())
        {
            _output.Append(source, last, m.Index - last);
            Group label = m.Groups[2];
            _linkInfos.Add(new LinkInfo
            {
                startIndex = 4 * _output.Length,
                endIndex = 4 * (_output.Length + label.Length) - 1,
                name = m.Groups[1].Value,
                color = HexToColor(m.Groups[3].Value),
            });
            _output.Append(source, label.Index, label.Length);
            last = m.Index + m.Length;
        }
        _output.Append(source, last, source.Length - last);
        return _output.ToString();
    }

    public void OnClicked(PointerEvent eventData)
    {
        if (!_isLinkText || !LinkGeometry.ToLocal(layoutRect, eventData, out Vector2 local))
            return;
        int link = LinkGeometry.HitLink(_linkInfos, l => l.boxes, local);
        if (link > 0)
            _onLinkClick.Invoke(link);
    }

    protected override void Awake()
    {
        base.Awake();
        // A template sets its fields before Awake: a link text made from one keeps the hits it asked for.
        takesPointer = _isLinkText;
    }

    protected override void OnBuildMesh(UIMeshBuilder vh)
    {
        if (!_isLinkText)
        {
            base.OnBuildMesh(vh);
            return;
        }
        string output = GetOutputText();
        vh.Clear();
        PopulateText(vh, output);
        if (vh.currentVertCount == 0)
        {
            base.OnBuildMesh(vh);
            return;
        }
        _positions.Clear();
        for (int i = 0; i < vh.currentVertCount; i++)
            _positions.Add(vh.GetVertex(i).position);
        CalcBoundsInfo(vh);
    }

    private void CalcBoundsInfo(UIMeshBuilder vh)
    {
        // Second strikes of bold glyphs follow the characters' own quads: only those count.
        IReadOnlyList<int> lines = cachedTextGenerator.quadLines;
        foreach (LinkInfo link in _linkInfos)
        {
            LinkGeometry.CalcBoxes(_positions, 4 * lines.Count, lines, link.startIndex, link.endIndex - 1, link.boxes, link.boxLines);
            LinkGeometry.AddUnderlines(this, vh, link.boxes, link.boxLines, link.color);
        }
    }
}
