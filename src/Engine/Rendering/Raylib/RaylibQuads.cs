using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Quads handed to raylib's batch, one begin/end per quad.</summary>
internal sealed class RaylibQuads : IDisposable
{
    public void Add(uint texture, ReadOnlySpan<Vertex> vertices)
    {
        Rlgl.SetTexture(texture);
        for (int q = 0; q < vertices.Length; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly Vertex v = ref vertices[q + k];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws what is waiting, before anything changes the state it draws with.</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void Dispose() { }
}
