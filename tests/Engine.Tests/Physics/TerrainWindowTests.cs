/*
 * Draws a flat terrain from straight above and reads one pixel in the middle of each half. The
 * first frame has a splat picture and two texture layers, the second has the splat picture
 * removed. Everything that needs the device happens inside On, which returns the four colours for
 * the assertions.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Physics;

/// <summary>The terrain drawn through the game's terrain shader: its texture layers follow the splat picture.</summary>
public class TerrainWindowTests : ShaderTest
{
    private const int W = 240, H = 240;

    public TerrainWindowTests() => UseGamePackage();

    private static Texture2D Solid(Color c)
    {
        Texture2D t = Picture(2, 2, c);
        t.Apply();
        return t;
    }

    [Fact]
    public void TheSplatPicturePutsLayerZeroOnTheLeftAndLayerOneOnTheRight()
    {
        var (left, right, plainLeft, plainRight) = On(W, H, device =>
        {
            Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
            camera.transform.position = new Vector3(0, 8, 0);
            camera.transform.eulerAngles = new Vector3(90, 0, 0); // straight down
            camera.backgroundColor = Color.black;

            // Flat ground; the splat's left pixel weighs layer 0 (red), its right pixel layer 1 (blue).
            Texture2D splat = Picture(2, 1, Color.clear, (0, 0, new Color(1, 0, 0, 0)), (1, 0, new Color(0, 1, 0, 0)));
            // Each half of the ground takes the weights of one splat pixel, with no blend across
            // the middle.
            splat.filterMode = FilterMode.Point;
            splat.Apply();
            var obj = new SceneObject("ground");
            var terrain = obj.AttachComponent<Terrain>();
            // Black is height 0 everywhere, so the ground lies at y = 0, where the two sample
            // points are projected.
            terrain.heightMap = Solid(Color.black);
            terrain.size = new Vector3(10, 1, 10);
            terrain.sharedMaterial = new Material(Shader.Find("MARLO/Scene/Terrain")!);
            // The order matters: the splat's red channel weighs entry 0 and its green channel
            // entry 1.
            terrain.layerTextures = [Solid(new Color(0.9f, 0.1f, 0.1f, 1)), Solid(new Color(0.1f, 0.1f, 0.9f, 1))];
            terrain.splatMap = splat;

            // The ground reaches from -5 to 5, so ±2.5 is the middle of each half. The camera
            // stays still, so the same pixels serve both frames.
            Vector3 l = camera.WorldToScreenPoint(new Vector3(-2.5f, 0, 0)), r = camera.WorldToScreenPoint(new Vector3(2.5f, 0, 0));
            Texture2D layered = Frame(device);
            terrain.splatMap = null; // no layers: the plain ground on both sides
            Texture2D plain = Frame(device);
            return (layered.GetPixel((int)l.X, (int)l.Y), layered.GetPixel((int)r.X, (int)r.Y),
                plain.GetPixel((int)l.X, (int)l.Y), plain.GetPixel((int)r.X, (int)r.Y));
        });

        // The layer's red is nine times its blue; asking only for twice leaves room for shading.
        Assert.True(left.r > 2 * left.b && left.r > 0.25, "left of the terrain " + left);
        Assert.True(right.b > 2 * right.r && right.b > 0.25, "right of the terrain " + right);
        // The green check proves that ground was drawn, since two black background pixels would
        // also be equal.
        Assert.True(MathF.Abs(plainLeft.r - plainRight.r) < 0.03f && MathF.Abs(plainLeft.b - plainRight.b) < 0.03f && plainLeft.g > 0.25f,
            "without a splat picture both sides are the plain ground: " + plainLeft + " and " + plainRight);
    }
}
