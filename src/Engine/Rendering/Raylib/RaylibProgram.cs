using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A compiled shader variant on the window's context, with its uniform locations looked up once each.</summary>
internal sealed class RaylibProgram
{
    private const int Unknown = int.MinValue;
    private int[] _locations = [];

    public RaylibProgram(Raylib_cs.Shader shader) => this.shader = shader;

    public Raylib_cs.Shader shader { get; }

    public uint id => shader.Id;

    /// <summary>The uniform location of a property id; -1 when the program has no such uniform.</summary>
    public int Location(int propertyId)
    {
        if (propertyId >= _locations.Length)
        {
            int old = _locations.Length;
            Array.Resize(ref _locations, Math.Max(propertyId + 1, ShaderProperties.count + 16));
            Array.Fill(_locations, Unknown, old, _locations.Length - old);
        }
        int location = _locations[propertyId];
        if (location == Unknown)
        {
            location = Raylib.GetShaderLocation(shader, ShaderProperties.NameOf(propertyId));
            _locations[propertyId] = location;
        }
        return location;
    }

    /// <summary>Sets a matrix uniform, when the location exists, from a matrix that transforms row vectors.</summary>
    public static void SetMatrix(int location, Matrix4x4 matrix)
    {
        // GLSL reads matrices column by column; System.Numerics keeps them row by row.
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(matrix));
    }
}
