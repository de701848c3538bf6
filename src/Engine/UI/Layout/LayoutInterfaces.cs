namespace Engine.UI;

/// <summary>
/// Something that states the sizes it wants: minimum, preferred and flexible (a share of the space left
/// over), per axis. The layout asks the horizontal sizes first, then the vertical ones, after calling the
/// matching <c>CalculateLayoutInput</c>. A negative value means "no opinion". When several components of
/// one object answer, the one with the highest <see cref="layoutPriority"/> that has an opinion wins.
/// </summary>
/// <remarks>
/// Graphics state only their preferred sizes and take the defaults below for the rest.
/// </remarks>
public interface ILayoutHints
{
    void CalculateLayoutInputHorizontal() { }
    void CalculateLayoutInputVertical() { }
    float minWidth => 0f;
    float preferredWidth { get; }
    float flexibleWidth => -1f;
    float minHeight => 0f;
    float preferredHeight { get; }
    float flexibleHeight => -1f;
    int layoutPriority => 0;
}

/// <summary>Sets rectangles: horizontal sizes and positions first, then vertical ones.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places the children of its object.</summary>
public interface ILayoutArranger : ILayoutController { }

/// <summary>A controller that sizes its own object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element the layout group above it leaves alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
