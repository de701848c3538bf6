using Engine;

namespace Corvel.ui;

/// <summary>
/// One link of a <see cref="LinkImageText"/>: where its label is in the output text, its vertex range for
/// both ways a layout may count vertices, and the boxes it covers.
/// </summary>
public sealed class HrefInfo
{
    public int matchIndex;
    public string matchTxt = "";

    /// <summary>First and last vertex when only visible characters and image placeholders have quads.</summary>
    public int startIndex;
    public int endIndex;

    /// <summary>First and last vertex when every character has a quad.</summary>
    public int startIndex2;
    public int endIndex2;

    public string name = "";
    public Color32 color;
    public bool hasUnderline;
    public readonly List<Rect> boxes = new();

    /// <summary>The layout line of each box, for its underline.</summary>
    internal readonly List<int> boxLines = new();
}
