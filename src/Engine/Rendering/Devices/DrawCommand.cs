namespace Engine.Rendering;

public enum DrawCommandKind
{
    Clear,
    Quads,
    /// <summary>The device switched its render target to <see cref="DrawCommand.target"/> (null: the window).</summary>
    SetTarget,
    Blit,
    /// <summary>A render texture's contents were declared not needed.</summary>
    Discard,
    /// <summary>A material pass became the state of immediate drawing.</summary>
    UsePass,
    /// <summary>Immediate lines, two <see cref="DrawCommand.vertices"/> each.</summary>
    Lines,
    /// <summary>One pass of a mesh drawn by a camera, placed by <see cref="DrawCommand.model"/>.</summary>
    Mesh,
    /// <summary>The depth of the target was cleared, its colour kept.</summary>
    ClearDepth,
    /// <summary>Quads placed in the world, four <see cref="DrawCommand.worldVertices"/> each, in one draw.</summary>
    WorldQuads,
}

/// <summary>One thing the headless device was asked to do.</summary>
public sealed class DrawCommand
{
    public required DrawCommandKind kind { get; init; }

    /// <summary>The clear colour of a <see cref="DrawCommandKind.Clear"/>.</summary>
    public Color color { get; init; }

    /// <summary>The sampled texture of quads; null for plain-coloured quads.</summary>
    public Texture? texture { get; init; }

    /// <summary>Four per quad, in window pixels (y down).</summary>
    public Vertex[] vertices { get; init; } = [];

    /// <summary>The text, when the quads are glyphs drawn by <see cref="IGraphicsDevice.DrawText"/>.</summary>
    public string? text { get; init; }

    /// <summary>The clip rectangle in force when the quads were drawn (window pixels), null when none.</summary>
    public Rect? clip { get; init; }

    /// <summary>The render texture drawn into (the destination of a blit); null is the window.</summary>
    public RenderTexture? target { get; init; }

    /// <summary>The source of a blit.</summary>
    public Texture? source { get; init; }

    /// <summary>A copy of the material as it was when the command was given (its values do not change later).</summary>
    public Material? material { get; init; }

    /// <summary>The material pass of a blit, a mesh or <see cref="DrawCommandKind.UsePass"/>.</summary>
    public int pass { get; init; }

    /// <summary>The mesh of a <see cref="DrawCommandKind.Mesh"/>.</summary>
    public Mesh? mesh { get; init; }

    /// <summary>Where a mesh was placed in the world.</summary>
    public System.Numerics.Matrix4x4 model { get; init; }

    /// <summary>The vertices of <see cref="DrawCommandKind.WorldQuads"/>, in world units.</summary>
    public WorldVertex[] worldVertices { get; init; } = [];

    /// <summary>The joint matrices of a jointed mesh, as they were when it drew; null for a rigid mesh.</summary>
    public System.Numerics.Matrix4x4[]? joints { get; init; }

    public int quadCount => (vertices.Length + worldVertices.Length) / 4;

    /// <summary>The smallest rectangle around all vertices (window pixels).</summary>
    public Rect bounds => Bounds(vertices);

    /// <summary>The smallest rectangle around the vertices of one quad (window pixels).</summary>
    public Rect QuadBounds(int quad) => Bounds(vertices.AsSpan(quad * 4, 4));

    private static Rect Bounds(ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length == 0)
            return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vertex v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X);
            y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X);
            y1 = MathF.Max(y1, v.position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public override string ToString() => kind switch
    {
        DrawCommandKind.Clear => "Clear " + color + " in " + Name(target),
        DrawCommandKind.SetTarget => "SetTarget " + Name(target),
        DrawCommandKind.Discard => "Discard " + Name(target),
        DrawCommandKind.Blit => "Blit " + Name(source) + " -> " + Name(target) + " through " + material?.shader.name + " pass " + pass,
        DrawCommandKind.UsePass => "UsePass " + material?.shader.name + " pass " + pass,
        DrawCommandKind.Mesh => "Mesh " + mesh?.name + " in " + Name(target) + " through " + material?.shader.name + " pass " + pass,
        DrawCommandKind.ClearDepth => "ClearDepth in " + Name(target),
        DrawCommandKind.WorldQuads => "WorldQuads x" + quadCount + " " + (texture == null ? "white" : texture.name) + " in " + Name(target) + " through " + material?.shader.name,
        DrawCommandKind.Lines => "Lines x" + vertices.Length / 2 + " " + bounds + " in " + Name(target),
        _ => $"Quads x{quadCount} {(texture?.name is { Length: > 0 } n ? n : texture == null ? "white" : "texture")} {bounds}" +
             (material != null ? " through " + material.shader.name : "") + (text != null ? " \"" + text + "\"" : ""),
    };

    private static string Name(Texture? t) => t == null ? "window" : t.name;
}
