namespace Engine;

/// <summary>How a <see cref="VaryingFloat"/> or <see cref="VaryingColour"/> finds its value.</summary>
public enum VaryingMode
{
    /// <summary>One value.</summary>
    Constant = 0,
    /// <summary>A random value between two, drawn once per particle.</summary>
    Between = 1,
    /// <summary>A curve (a gradient) over time: the system's time for launch values, the particle's age for age values.</summary>
    Curve = 2,
    /// <summary>A random value between two curves (gradients) at that time.</summary>
    BetweenCurves = 3,
}

/// <summary>
/// A number a particle cloud reads per particle: a constant, random between two, a curve over time, or
/// random between two curves. Time runs 0..1 (the system's cycle, or the particle's life); the random
/// draw is the particle's own, so a particle keeps its place between the two bounds all its life.
/// </summary>
public sealed class VaryingFloat
{
    public VaryingMode mode;
    public float min;
    public float max;
    public AnimationCurve? curve;
    public AnimationCurve? curveMax;
    /// <summary>Multiplies what the curves give.</summary>
    public float curveScale = 1f;

    public VaryingFloat() { }

    public VaryingFloat(float value) => min = max = value;

    public static VaryingFloat Constant(float value) => new(value);

    public static VaryingFloat Between(float min, float max) => new() { mode = VaryingMode.Between, min = min, max = max };

    public static VaryingFloat Over(AnimationCurve curve, float scale = 1f) => new() { mode = VaryingMode.Curve, curve = curve, curveScale = scale };

    public static VaryingFloat BetweenCurves(AnimationCurve low, AnimationCurve high, float scale = 1f) =>
        new() { mode = VaryingMode.BetweenCurves, curve = low, curveMax = high, curveScale = scale };

    /// <summary>The value at <paramref name="time"/> (0..1) for a particle whose random draw is <paramref name="random"/> (0..1).</summary>
    public float Evaluate(float time, float random) => mode switch
    {
        VaryingMode.Between => min + (max - min) * random,
        VaryingMode.Curve => (curve?.Evaluate(time) ?? min) * curveScale,
        VaryingMode.BetweenCurves => Lerp(curve?.Evaluate(time) ?? min, curveMax?.Evaluate(time) ?? max, random) * curveScale,
        _ => min,
    };

    /// <summary>The largest value it can give (for bounds and sizes), sampling curves at a few times.</summary>
    public float Largest()
    {
        switch (mode)
        {
            case VaryingMode.Constant:
                return min;
            case VaryingMode.Between:
                return MathF.Max(min, max);
            default:
                float best = float.MinValue;
                for (int i = 0; i <= 8; i++)
                    best = MathF.Max(best, MathF.Max(Evaluate(i / 8f, 0f), Evaluate(i / 8f, 1f)));
                return best;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override string ToString() => mode switch
    {
        VaryingMode.Constant => min.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VaryingMode.Between => "between " + min + " and " + max,
        _ => mode + " x" + curveScale,
    };
}
