using Engine;

namespace Corvel.ui;

/// <summary>One link of a <see cref="UIText"/>: the vertex range of its coloured label and the boxes it covers.</summary>
public sealed class LinkInfo
{
    public int startIndex;
    public int endIndex;
    public string name = "";
    public Color color;
    public readonly List<Rect> boxes = new();

    /// <summary>The layout line of each box, for its underline.</summary>
    internal readonly List<int> boxLines = new();
}
