namespace Engine.UI;

/// <summary>Asks the layout elements of an object for their sizes (the highest priority with an opinion wins).</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(LayoutRect rect) => GetLayoutProperty(rect, e => e.minWidth, 0f);
    public static float GetMinHeight(LayoutRect rect) => GetLayoutProperty(rect, e => e.minHeight, 0f);
    public static float GetFlexibleWidth(LayoutRect rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(LayoutRect rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0f);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(LayoutRect rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0f), GetLayoutProperty(rect, e => e.preferredWidth, 0f));

    /// <summary>The preferred height, never below the minimum height.</summary>
    public static float GetPreferredHeight(LayoutRect rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0f), GetLayoutProperty(rect, e => e.preferredHeight, 0f));

    public static float GetMinSize(LayoutRect rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(LayoutRect rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(LayoutRect rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>The value of the enabled layout element with the highest priority that gives one (not negative), else <paramref name="defaultValue"/>.</summary>
    public static float GetLayoutProperty(LayoutRect rect, Func<ILayoutHints, float> property, float defaultValue)
    {
        float value = defaultValue;
        int priority = int.MinValue;
        foreach (Component c in rect.sceneObject._components)
        {
            if (c is not ILayoutHints element || c is Behaviour { isActiveAndEnabled: false })
                continue;
            int p = element.layoutPriority;
            if (p < priority)
                continue;
            float v = property(element);
            if (v < 0f)
                continue;
            // A higher priority replaces the value; equal priorities keep the largest.
            if (p > priority)
            {
                value = v;
                priority = p;
            }
            else if (v > value)
                value = v;
        }
        return value;
    }
}
