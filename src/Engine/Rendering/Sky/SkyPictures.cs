using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A sky of six square pictures, one per side of a cube around the camera, kept as one picture of 3 x 2
/// faces (+x, -x, +y on top; -y, +z, -z below) that the sky shader picks from by the direction of each
/// pixel. Made from six pictures or from one cube-map picture laid out as a cross four faces wide and three
/// high (+y above the second column; -x, +z, +x, -z across the middle; -y below). Faces look as seen from
/// inside: +z ahead with +x to the right, +y overhead with +z at its bottom edge.
/// </summary>
public sealed class SkyPictures
{
    private static readonly int InverseId = Shader.PropertyToID("_SkyInverse");
    private Material? _material;

    private SkyPictures(Texture2D atlas, int faceSize)
    {
        this.atlas = atlas;
        this.faceSize = faceSize;
    }

    /// <summary>The six faces in one picture.</summary>
    public Texture2D atlas { get; }

    public int faceSize { get; }

    /// <summary>A sky from six square pictures of one size, in the order +x, -x, +y, -y, +z, -z.</summary>
    public static SkyPictures FromFaces(Texture2D px, Texture2D nx, Texture2D py, Texture2D ny, Texture2D pz, Texture2D nz)
    {
        Texture2D[] faces = [px, nx, py, ny, pz, nz];
        int size = px.width;
        foreach (Texture2D f in faces)
        {
            if (f.width != size || f.height != size || size == 0)
                throw new ArgumentException("sky faces must be square pictures of one size; '" + f.name + "' is " + f.width + "x" + f.height + ", the first " + size + "x" + px.height);
        }
        var atlas = new Texture2D(size * 3, size * 2) { name = "sky", wrapMode = TextureWrapMode.Clamp };
        for (int i = 0; i < 6; i++)
            Copy(faces[i], 0, 0, size, atlas, i % 3 * size, i / 3 * size);
        atlas.Apply();
        return new SkyPictures(atlas, size);
    }

    /// <summary>A sky from one cube-map picture laid out as a cross, four faces wide and three high.</summary>
    public static SkyPictures FromCross(Texture2D cross)
    {
        int size = cross.width / 4;
        if (size == 0 || cross.width != size * 4 || cross.height != size * 3)
            throw new ArgumentException("a cube-map picture is a cross four faces wide and three high (e.g. 1024x768); '" + cross.name + "' is " + cross.width + "x" + cross.height);
        // Cross cells (column, row from the top) of +x, -x, +y, -y, +z, -z.
        (int X, int Y)[] cells = [(2, 1), (0, 1), (1, 0), (1, 2), (1, 1), (3, 1)];
        var atlas = new Texture2D(size * 3, size * 2) { name = "sky", wrapMode = TextureWrapMode.Clamp };
        for (int i = 0; i < 6; i++)
            Copy(cross, cells[i].X * size, cells[i].Y * size, size, atlas, i % 3 * size, i / 3 * size);
        atlas.Apply();
        return new SkyPictures(atlas, size);
    }

    // Rows counted from the top of both pictures.
    private static void Copy(Texture2D from, int fx, int fy, int size, Texture2D to, int tx, int ty)
    {
        byte[] src = from.pixels, dst = to.pixels;
        for (int row = 0; row < size; row++)
            src.AsSpan(((fy + row) * from.width + fx) * 4, size * 4).CopyTo(dst.AsSpan(((ty + row) * to.width + tx) * 4));
    }

    /// <summary>Draws the sky over the whole target as a camera with this view and projection sees it.</summary>
    internal bool Draw(GraphicsDevice device, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        // Directions only: the camera's position does not move the sky.
        view.Translation = Vector3.Zero;
        if (!Matrix4x4.Invert(view * projection, out Matrix4x4 inverse))
            return false;
        _material ??= new Material(Shader.Find(SkyShaderSource.Name)!) { name = "sky", mainTexture = atlas };
        _material.SetMatrix(InverseId, inverse);
        Span<Vertex> quad = stackalloc Vertex[4];
        var white = new Color32(255, 255, 255, 255);
        // uv is the pixel's place in the view: (0, 0) bottom left, (1, 1) top right.
        quad[0] = new Vertex(new Vector2(0, 0), new Vector2(0, 1), white);
        quad[1] = new Vertex(new Vector2(width, 0), new Vector2(1, 1), white);
        quad[2] = new Vertex(new Vector2(width, height), new Vector2(1, 0), white);
        quad[3] = new Vertex(new Vector2(0, height), new Vector2(0, 0), white);
        device.DrawQuads(atlas, _material, quad);
        return true;
    }
}
