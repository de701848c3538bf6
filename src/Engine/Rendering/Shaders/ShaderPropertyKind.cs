namespace Engine;

/// <summary>The kinds of value a shader property or a global shader value holds.</summary>
public enum ShaderPropertyKind
{
    Color,
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
}
