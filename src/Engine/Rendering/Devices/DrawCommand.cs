namespace Engine.Rendering;

public enum DrawCommandKind
{
    Clear,
    Quads,
}

/// <summary>One thing the headless device was asked to draw.</summary>
public sealed class DrawCommand
{
    public required DrawCommandKind kind { get; init; }

    /// <summary>The clear colour of a <see cref="DrawCommandKind.Clear"/>.</summary>
    public Color color { get; init; }

    /// <summary>The sampled texture of quads; null for plain-coloured quads.</summary>
    public Texture2D? texture { get; init; }

    /// <summary>Four per quad, in window pixels (y down).</summary>
    public Vertex[] vertices { get; init; } = [];

    /// <summary>The text, when the quads are glyphs drawn by <see cref="IGraphicsDevice.DrawText"/>.</summary>
    public string? text { get; init; }

    /// <summary>The clip rectangle in force when the quads were drawn (window pixels), null when none.</summary>
    public Rect? clip { get; init; }

    public int quadCount => vertices.Length / 4;

    /// <summary>The smallest rectangle around all vertices (window pixels).</summary>
    public Rect bounds
    {
        get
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
    }

    public override string ToString() => kind == DrawCommandKind.Clear
        ? "Clear " + color
        : $"Quads x{quadCount} {(texture?.name is { Length: > 0 } n ? n : texture == null ? "white" : "texture")} {bounds}" +
          (text != null ? " \"" + text + "\"" : "");
}
