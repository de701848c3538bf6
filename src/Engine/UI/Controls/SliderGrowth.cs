namespace Engine.UI;

/// <summary>Which way a slider's or scrollbar's value grows across its rectangle.</summary>
public enum SliderGrowth
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>Axis arithmetic shared by the slider and the scrollbar.</summary>
internal static class Growth
{
    public static int Axis(SliderGrowth g) => g is SliderGrowth.LeftToRight or SliderGrowth.RightToLeft ? 0 : 1;

    public static bool Reversed(SliderGrowth g) => g is SliderGrowth.RightToLeft or SliderGrowth.TopToBottom;

    /// <summary>+1 when <paramref name="d"/> moves the value up, -1 down, 0 when it runs across the axis.</summary>
    public static int Step(SliderGrowth g, StepDirection d)
    {
        int sign = d switch
        {
            StepDirection.Right when Axis(g) == 0 => 1,
            StepDirection.Left when Axis(g) == 0 => -1,
            StepDirection.Up when Axis(g) == 1 => 1,
            StepDirection.Down when Axis(g) == 1 => -1,
            _ => 0,
        };
        return Reversed(g) ? -sign : sign;
    }

    /// <summary>Where a screen point lies along the rectangle, 0 at the low end of the value and 1 at the high end.</summary>
    public static float Along(LayoutRect track, System.Numerics.Vector2 screen, SliderGrowth g)
    {
        if (!LayoutRectMath.ScreenPointToLocalPointInRectangle(track, screen, null, out System.Numerics.Vector2 local))
            return 0f;
        Rect r = track.rect;
        int axis = Axis(g);
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f)
            return 0f;
        float t = ((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size;
        t = Math.Clamp(t, 0f, 1f);
        return Reversed(g) ? 1f - t : t;
    }

    /// <summary>Anchors spanning <paramref name="from"/>..<paramref name="to"/> along the axis and all of the other one.</summary>
    public static void Span(LayoutRect rt, SliderGrowth g, float from, float to)
    {
        if (Reversed(g))
            (from, to) = (1f - to, 1f - from);
        var min = Axis(g) == 0 ? new System.Numerics.Vector2(from, 0f) : new System.Numerics.Vector2(0f, from);
        var max = Axis(g) == 0 ? new System.Numerics.Vector2(to, 1f) : new System.Numerics.Vector2(1f, to);
        if (rt.anchorMin != min)
            rt.anchorMin = min;
        if (rt.anchorMax != max)
            rt.anchorMax = max;
    }
}
