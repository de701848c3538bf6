using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a camera maps the world to its target: world to camera space (+z forward, y up), then to clip space
/// (x right, y up, z from -1 at the near plane to 1 at the far one), and the target's size in pixels.
/// </summary>
public readonly struct ViewProjection
{
    public readonly Matrix4x4 view;
    public readonly Matrix4x4 projection;
    public readonly Matrix4x4 viewProjection;
    public readonly Vector3 eye;
    public readonly int width;
    public readonly int height;

    public ViewProjection(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, int width, int height)
    {
        this.view = view;
        this.projection = projection;
        viewProjection = view * projection;
        this.eye = eye;
        this.width = width;
        this.height = height;
    }

    /// <summary>A perspective projection with a vertical field of view in degrees, for a camera looking down +z.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>An orthographic projection showing <paramref name="size"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>False when the box lies wholly outside one side of the view.</summary>
    public bool Sees(in Bounds box)
    {
        Vector3 min = box.min, max = box.max;
        int outside = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            int flags = 0;
            if (c.X < -c.W) flags |= 1;
            if (c.X > c.W) flags |= 2;
            if (c.Y < -c.W) flags |= 4;
            if (c.Y > c.W) flags |= 8;
            if (c.Z < -c.W) flags |= 16;
            if (c.Z > c.W) flags |= 32;
            outside &= flags;
            if (outside == 0)
                return true;
        }
        return false;
    }
}
