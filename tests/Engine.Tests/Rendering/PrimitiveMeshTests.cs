/*
 * Checks the built-in primitive meshes, the materials of objects created from them, and how
 * destroyed objects and components report themselves. The mesh test works on raw vertex, normal
 * and index arrays, so it needs no window.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests : EngineTest
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 2f, 1f)]
    public void EveryTriangleFacesOutwardAndTheSizeIsAsDocumented(PrimitiveType type, float height, float across)
    {
        Mesh mesh = Primitives.Get(type);
        Vector3[] v = mesh.vertices, n = mesh.normals;
        int[] t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // With vertices a, b, c the cross product of b-a and c-a gives the side the winding
            // faces. It must agree with the summed vertex normals, so a flipped index order or a
            // flipped normal fails alike.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The squared length of a cross product is four times the squared area, so this skips
            // triangles below about 5e-7 in area, whose direction is only rounding noise.
            if (face.LengthSquared() < 1e-12f)
                continue; // a pole's degenerate triangle
            Vector3 normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type}: triangle {i / 3} faces inward");
        }
        Vector3 size = mesh.bounds.size;
        Assert.Equal((height, across, across), (MathF.Round(size.Y, 3), MathF.Round(size.X, 3), MathF.Round(size.Z, 3)));
    }

    [Fact]
    public void ANewPrimitiveHasAMaterialOfItsOwn()
    {
        SceneObject a = SceneObject.CreatePrimitive(PrimitiveType.Capsule), b = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
        Material? ma = a.FindComponent<MeshRenderer>()!.material, mb = b.FindComponent<MeshRenderer>()!.material;
        Assert.NotNull(ma);
        Assert.NotSame(ma, mb);
        Assert.Equal("Engine/Lit", ma!.shader!.name);
    }

    [Fact]
    public void AComponentDestroyedNowRunsItsTeardownAndIsNoLongerAlive()
    {
        var o = new SceneObject("o");
        var r = o.AttachComponent<MeshRenderer>();
        Assert.True(SceneObject.IsAlive(r));
        SceneObject.DestroyImmediate(r);
        Assert.Null(o.FindComponent<MeshRenderer>());
        Assert.False(SceneObject.IsAlive(r));
        // No frame is stepped before the next check, so IsAlive must turn false at once, even with
        // the deferred form of destruction.
        SceneObject.Destroy(o);
        Assert.False(SceneObject.IsAlive(o));
        Assert.False(SceneObject.IsAlive(null));
    }
}
