namespace Engine.UI;

/// <summary>Space inside the edges of a rectangle, in layout units. A value: set a new one to change a padding.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
