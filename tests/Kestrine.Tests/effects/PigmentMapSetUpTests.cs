using System.Numerics;
using Engine;

namespace Kestrine.Tests.Effects;

/// <summary>The ground's pigment map and its planar mapping handed to the shaders.</summary>
public class PigmentMapSetUpTests : EffectFixture
{
    private static void Near(Vector4 expected, Vector4 actual, string what)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-5f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void TheMapAndTheScaleAndOffsetOfTheGroundsExtentBecomeGlobalsEachTimeItIsSwitchedOn()
    {
        // Two tiles under one ground object: x -5 .. 15 and z -10 .. 0 together.
        var ground = new SceneObject("ground");
        SceneObject west = SceneObject.CreatePrimitive(PrimitiveType.Cube), east = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        west.transform.SetParent(ground.transform);
        east.transform.SetParent(ground.transform);
        west.transform.position = new Vector3(0f, 0f, -7.5f);
        west.transform.localScale = new Vector3(10f, 1f, 5f);
        east.transform.position = new Vector3(10f, 3f, -2.5f);
        east.transform.localScale = new Vector3(10f, 1f, 5f);
        var map = new Texture2D(4, 4) { name = "pigment" };

        var setUp = ground.AttachComponent<PigmentMapSetUp>();
        // No map yet: the mapping is computed, nothing is published.
        Near(new Vector4(1f / 20f, 1f / 10f, 0.25f, 1f), setUp.terrainScaleOffset, "terrainScaleOffset");
        Assert.NotNull(setUp.util);
        Assert.Null(Shader.GetGlobalTexture("_PigmentMap"));

        setUp.pigmentMap = map;
        east.transform.position = new Vector3(20f, 3f, -2.5f);
        setUp.enabled = false;
        setUp.enabled = true;
        // uv = world.xz * (x, y) + (z, w): the west edge maps to 0, the east edge (25) to 1.
        Near(new Vector4(1f / 30f, 1f / 10f, 5f / 30f, 1f), Shader.GetGlobalVector("_TerrainUV"), "_TerrainUV");
        Assert.Same(map, Shader.GetGlobalTexture("_PigmentMap"));

        // Between switches the ground may move: nothing is recomputed per frame.
        east.transform.position = new Vector3(40f, 3f, -2.5f);
        Frames(2);
        Near(new Vector4(1f / 30f, 1f / 10f, 5f / 30f, 1f), Shader.GetGlobalVector("_TerrainUV"), "_TerrainUV after frames");
    }

    [Fact]
    public void GroundWithoutRenderersOrWithoutWidthGetsAFiniteMapping()
    {
        var util = new TerrainUVUtility();
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), util.ScaleOffset([new SceneObject("empty"), null]));

        // A quad stood on its edge has no depth: that axis counts as one unit wide.
        SceneObject wall = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        wall.transform.position = new Vector3(2f, 0f, 3f);
        Near(new Vector4(1f, 1f, -1.5f, -3f), util.ScaleOffset([wall]), "wall");
    }
}
