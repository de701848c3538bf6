namespace Engine;

/// <summary>
/// A colour a particle cloud reads per particle: a constant, random between two, a gradient over time, or
/// random between two gradients (see <see cref="VaryingFloat"/> for the time and the random draw).
/// </summary>
public sealed class VaryingColour
{
    public VaryingMode mode;
    public Color colour = Color.white;
    public Color colourMax = Color.white;
    public Gradient? gradient;
    public Gradient? gradientMax;

    public VaryingColour() { }

    public VaryingColour(Color colour) => this.colour = colourMax = colour;

    public static VaryingColour Constant(Color colour) => new(colour);

    public static VaryingColour Between(Color a, Color b) => new() { mode = VaryingMode.Between, colour = a, colourMax = b };

    public static VaryingColour Over(Gradient gradient) => new() { mode = VaryingMode.Curve, gradient = gradient };

    public static VaryingColour BetweenCurves(Gradient a, Gradient b) => new() { mode = VaryingMode.BetweenCurves, gradient = a, gradientMax = b };

    public Color Evaluate(float time, float random) => mode switch
    {
        VaryingMode.Between => Color.Lerp(colour, colourMax, random),
        VaryingMode.Curve => gradient?.Evaluate(time) ?? colour,
        VaryingMode.BetweenCurves => Color.Lerp(gradient?.Evaluate(time) ?? colour, gradientMax?.Evaluate(time) ?? colourMax, random),
        _ => colour,
    };
}
