using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A terrain from a small picture: its heights, its mesh and its collider agree with the picture.</summary>
public class TerrainTests : EngineTest
{
    // 3 x 3 pixels, grey levels in tenths: a ramp rising along x, brighter towards the top row.
    private static readonly float[,] Grey =
    {
        { 0.0f, 0.2f, 0.4f }, // bottom row (y = 0)
        { 0.1f, 0.3f, 0.5f },
        { 0.2f, 0.4f, 1.0f }, // top row
    };

    private static Terrain MakeTerrain(Vector3 position)
    {
        var picture = new Texture2D(3, 3) { name = "heights" };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                picture.SetPixel(x, y, new Color(Grey[y, x], Grey[y, x], Grey[y, x], 1f));
        var obj = new SceneObject("ground");
        obj.transform.position = position;
        var terrain = obj.AttachComponent<Terrain>();
        terrain.size = new Vector3(20, 5, 10); // 10 m between columns, 5 m between rows, white is 5 m high
        terrain.heightMap = picture;
        obj.AttachComponent<TerrainCollider>();
        return terrain;
    }

    [Theory]
    // Sample points: the pixel's grey × 5 above the terrain's base at y = 1.
    [InlineData(-10f, -5f, 0.0f)]
    [InlineData(0f, -5f, 1.0f)]
    [InlineData(10f, 5f, 5.0f)]
    [InlineData(0f, 0f, 1.5f)]
    // Between samples, on the mesh's triangles: the top-right cell's lower triangle (0.3 + 0.2 × 0.3 + 0.1 × 0.2) × 5,
    // and its upper one (1.0 - 0.6 × 0.3 - 0.5 × 0.3) × 5.
    [InlineData(3f, 1f, 1.9f)]
    [InlineData(7f, 3.5f, 3.35f)]
    // Past the edge: the edge's height.
    [InlineData(30f, 5f, 5.0f)]
    public void TheHeightAtAPointFollowsThePictureAndTheColliderAgrees(float x, float z, float aboveBase)
    {
        Terrain terrain = MakeTerrain(new Vector3(0, 1, 0));

        Assert.Equal(1f + aboveBase, terrain.HeightAt(x, z), 0.02f); // pixels hold bytes: grey levels to 1/255
        if (MathF.Abs(x) <= 10f)
        {
            // Clamp a touch inside, so the ray does not graze the outer edge.
            float rx = Math.Clamp(x, -9.99f, 9.99f), rz = Math.Clamp(z, -4.99f, 4.99f);
            Assert.True(Engine.Physics.CastRay(new Vector3(rx, 50, rz), -Vector3.UnitY, out PhysicsHit hit));
            Assert.Same(terrain.sceneObject, hit.sceneObject);
            Assert.Equal(terrain.HeightAt(rx, rz), hit.point.Y, 0.01f);
        }
    }

    [Fact]
    public void AMovedAndScaledTerrainMovesItsHeightsAndMeshFacesUp()
    {
        Terrain terrain = MakeTerrain(new Vector3(100, 0, 0));
        terrain.transform.localScale = new Vector3(1, 2, 1);

        Assert.Equal(10f, terrain.HeightAt(110, 5), 0.001f); // white, 5 m, doubled
        Assert.Equal(8, terrain.mesh!.triangles.Length / 3); // 2 x 2 cells, two triangles each
        Assert.All(terrain.mesh.normals, n => Assert.True(n.Y > 0f));
        Bounds b = terrain.bounds;
        Assert.Equal(new Vector3(90, 0, -5), b.min);
        Assert.Equal(new Vector3(110, 10, 5), b.max);
    }
}
