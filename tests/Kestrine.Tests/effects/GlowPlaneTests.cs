using System.Numerics;
using Engine;

namespace Kestrine.Tests.Effects;

/// <summary>A glow plane at (2, 0, 3), placed at scale (4, 1, 2), and a player walking around it.</summary>
public class GlowPlaneTests : EffectFixture
{
    private static readonly Color Glow = new(1f, 0.5f, 0.25f, 0.8f);
    private readonly SceneObject _player;
    private readonly SceneObject _plane;
    private readonly Material _shared;

    public GlowPlaneTests()
    {
        // Built here, not in field initialisers: those would run before the fixture resets the world.
        _player = new SceneObject("hero") { tag = "Player" };
        _plane = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        _shared = new Material(Shader.Find("Engine/UI")!);
        _plane.transform.position = new Vector3(2f, 0f, 3f);
        _plane.transform.localScale = new Vector3(4f, 1f, 2f);
        _plane.FindComponent<MeshRenderer>()!.sharedMaterial = _shared;
    }

    private static void Near(Vector4 expected, Vector4 actual, string what)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 0.2f)] // on top of it: the smallest size, the lowest tint
    [InlineData(1f, 0.35f, 0.2f)] // below 2 the tint stays at its floor
    [InlineData(1f / 0.35f, 1f, 0.2857143f)] // from here on the placed size
    [InlineData(3.5f, 1f, 0.35f)]
    [InlineData(5f, 1f, 0.5f)] // the tint reaches its cap
    [InlineData(9f, 1f, 0.5f)]
    public void ScaleAndTintFollowTheHorizontalDistanceToThePlayer(float distance, float blend, float tint)
    {
        var glow = _plane.AttachComponent<GlowPlane>();
        glow.glowColor = Glow;
        // The height difference does not count: only the horizontal distance.
        _player.transform.position = new Vector3(2f + distance * 0.6f, 25f, 3f - distance * 0.8f);
        Frames(2);

        Vector3 small = new(0.2f), placed = new(4f, 1f, 2f);
        Near(new Vector4(small + (placed - small) * blend, 0f), new Vector4(_plane.transform.localScale, 0f), "scale");
        Material own = _plane.FindComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(_shared, own);
        Color c = own.GetColor("_TintColor");
        Near(new Vector4(Glow.r, Glow.g, Glow.b, Glow.a) * tint, new Vector4(c.r, c.g, c.b, c.a), "_TintColor");
    }

    [Fact]
    public void EachFrameWritesTwoPlainConsoleLinesWithTheDistance()
    {
        var glow = _plane.AttachComponent<GlowPlane>();
        glow.playerTransform = new SceneObject("other player").transform;
        glow.playerTransform.position = new Vector3(5f, 0f, 7f); // 3, 4 away: 5, though the tagged hero sits on the plane
        _player.transform.position = new Vector3(2f, 0f, 3f);
        Frames(3);

        Assert.Equal(["Plain: 111111111", "Plain: 5", "Plain: 111111111", "Plain: 5", "Plain: 111111111", "Plain: 5"], Logged);
        Assert.Equal(0.5f, glow.FindComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_TintColor").r, 5);
    }

    [Fact]
    public void WithoutAPlayerTheGlowWarnsOnceAndStaysAsPlaced()
    {
        SceneObject.DestroyImmediate(_player);
        _plane.AttachComponent<GlowPlane>();
        Frames(3);

        Assert.Equal(["Warning: GlowPlane on Quad has no playerTransform and no object is tagged Player: it stays as placed."], Logged);
        Assert.Equal(new Vector3(4f, 1f, 2f), _plane.transform.localScale);
    }
}
