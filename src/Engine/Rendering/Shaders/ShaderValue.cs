/*
 * Holds a shader value of any kind in one struct, so that property defaults and globals can share
 * a type. The factories set kind together with the field that carries the data and leave the
 * others at their defaults; readers pick the matching field.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One value of a material or of the globals: colours, floats and ints live in <see cref="vector"/>.</summary>
internal struct ShaderValue
{
    /// <summary>
    /// Color is the first kind, so a default struct, as Shader.Global returns for an unset name,
    /// reads as a colour of four zeros.
    /// </summary>
    public ShaderPropertyKind kind;
    public Vector4 vector;
    public Matrix4x4 matrix;
    public Texture? texture;

    public static ShaderValue Of(Color c) => new() { kind = ShaderPropertyKind.Color, vector = new Vector4(c.r, c.g, c.b, c.a) };
    public static ShaderValue Of(float f) => new() { kind = ShaderPropertyKind.Float, vector = new Vector4(f, 0, 0, 0) };
    /// <summary>
    /// The int is stored as a float, which is exact up to 16777216 in size.
    /// </summary>
    public static ShaderValue OfInt(int i) => new() { kind = ShaderPropertyKind.Int, vector = new Vector4(i, 0, 0, 0) };
    public static ShaderValue Of(Vector4 v) => new() { kind = ShaderPropertyKind.Vector, vector = v };
    public static ShaderValue Of(Matrix4x4 m) => new() { kind = ShaderPropertyKind.Matrix, matrix = m };
    public static ShaderValue Of(Texture? t) => new() { kind = ShaderPropertyKind.Texture, texture = t };

    public readonly Color color => new(vector.X, vector.Y, vector.Z, vector.W);

    public override readonly string ToString() => kind switch
    {
        ShaderPropertyKind.Matrix => matrix.ToString(),
        ShaderPropertyKind.Texture => texture == null ? "none" : "'" + texture.name + "' " + texture.width + "x" + texture.height,
        ShaderPropertyKind.Float or ShaderPropertyKind.Int => vector.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => vector.ToString(),
    };
}
