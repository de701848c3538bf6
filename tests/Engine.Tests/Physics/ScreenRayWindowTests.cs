/*
 * Checks that drawing and physics agree about what lies under a pixel. Four primitives, each in
 * its own flat colour and with its own collider, are drawn into a window. Compare then walks a
 * grid of pixels, reads from the colour which object was drawn, and casts the camera's ray through
 * the same pixel to see which object it hits. On runs all of this with the window's device and
 * hands back the counts, which are asserted afterwards, once for each projection.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Physics;

/// <summary>A ray from the camera through a pixel of the window finds the object drawn at that pixel.</summary>
public class ScreenRayWindowTests : ShaderTest
{
    /// <summary>
    /// Used both for the window and for the bounds of the sampling loops, so every pixel read lies
    /// inside the picture.
    /// </summary>
    private const int W = 320, H = 180;

    /// <summary>
    /// Writes the material's colour with no lighting, so a pixel's colour identifies its object.
    /// Any shading would push colours outside the tolerance in Close.
    /// </summary>
    private const string UnlitFile = """
        {
          "name": "Test/Flat",
          "properties": { "_Color": { "kind": "color", "default": [1, 1, 1, 1] } },
          "passes": [{
            "fragment": [
              "out vec4 fragColor;", "uniform vec4 _Color;",
              "void main() { fragColor = _Color; }"
            ]
          }]
        }
        """;

    /// <summary>
    /// Runs before the test body, so that Shader.Find can resolve "Test/Flat" when Place builds its
    /// materials.
    /// </summary>
    public ScreenRayWindowTests() => UsePackage(("Test/Flat", UnlitFile));

    /// <summary>
    /// Sets the whole pose and scale before returning; callers attach the collider afterwards, so
    /// it starts from the final transform.
    /// </summary>
    private static SceneObject Place(PrimitiveType type, Vector3 position, Vector3 euler, float scale, Color color)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        obj.transform.localScale = new Vector3(scale);
        obj.FindComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Test/Flat")!) { color = color };
        return obj;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryPixelsRayHitsTheObjectDrawnThere(bool orthographic)
    {
        (Color Colour, SceneObject Object)[] drawn = [];
        // The camera's pixel size is the window's while it is open: the rays are made there too.
        var (samples, agree, seen) = On(W, H, device =>
        {
            Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
            camera.transform.position = new Vector3(0, 1.5f, -6);
            camera.transform.eulerAngles = new Vector3(10, 5, 0);
            camera.backgroundColor = Color.black;
            camera.orthographic = orthographic;
            camera.orthographicSize = 2.5f;

            SceneObject cube = Place(PrimitiveType.Cube, new Vector3(-2, 0, 0), new Vector3(20, 30, 0), 1.2f, new Color(1, 0, 0, 1));
            cube.AttachComponent<BoxCollider>();
            SceneObject ball = Place(PrimitiveType.Sphere, new Vector3(0.3f, 0.4f, 1), default, 1.6f, new Color(0, 1, 0, 1));
            ball.AttachComponent<SphereCollider>();
            SceneObject capsule = Place(PrimitiveType.Capsule, new Vector3(2.2f, 0.2f, -0.5f), new Vector3(0, 0, 25), 1f, new Color(0, 0, 1, 1));
            capsule.AttachComponent<CapsuleCollider>();
            SceneObject ground = Place(PrimitiveType.Plane, new Vector3(0, -1, 2), default, 1f, new Color(1, 1, 0, 1));
            ground.AttachComponent<MeshCollider>();
            // Each colour must repeat the one given to Place above, since Compare finds the object
            // by colour alone.
            drawn = [(new Color(1, 0, 0, 1), cube), (new Color(0, 1, 0, 1), ball), (new Color(0, 0, 1, 1), capsule), (new Color(1, 1, 0, 1), ground)];
            return Compare(camera, Frame(device), drawn);
        });

        // Guards against an empty pass: if an object were hidden or off screen, the others could
        // still agree. One never seen counts as 0.
        Assert.All(drawn, d => Assert.True(seen.GetValueOrDefault(d.Object) >= 8, d.Object.name + " covers " + seen.GetValueOrDefault(d.Object) + " samples"));
        // Only samples right on a silhouette may disagree: the mesh's facets against the exact shapes.
        Assert.True(agree >= samples * 0.97, agree + " of " + samples + " samples agree");
    }

    // For a grid of pixels: what the ray through each finds against what was drawn there (by its flat colour).
    private static (int, int, Dictionary<SceneObject, int>) Compare(Camera camera, Texture2D shot, (Color Colour, SceneObject Object)[] drawn)
    {
        int samples = 0, agree = 0;
        var seen = new Dictionary<SceneObject, int>();
        // Steps of 6 from 2 give 53 columns and 30 rows, at most 1590 samples; with that many, 47
        // may disagree under the 97 percent rule.
        for (int y = 2; y < H; y += 6)
        {
            for (int x = 2; x < W; x += 6)
            {
                Color32 pixel = shot.GetPixel(x, y); // y from the bottom, as screen points are
                // When no colour matches, FirstOrDefault returns a default tuple whose Object is
                // null. That means either background or a blended edge, which the next check tells
                // apart by brightness.
                SceneObject? expected = drawn.FirstOrDefault(d => Close(d.Colour, pixel)).Object;
                if (expected == null && (pixel.r > 8 || pixel.g > 8 || pixel.b > 8))
                    continue; // a blended silhouette pixel: no single object there
                // Half a pixel is added so the ray goes through the pixel's centre and not its
                // corner.
                Ray ray = camera.RayThroughScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
                SceneObject? found = Engine.Physics.CastRay(ray.origin, ray.direction, out PhysicsHit hit, 100f) ? hit.sceneObject : null;
                samples++;
                // Null on both sides counts as agreement: where background was drawn, the ray must
                // hit nothing.
                if (found == expected)
                    agree++;
                if (expected != null)
                    seen[expected] = seen.GetValueOrDefault(expected) + 1;
            }
        }
        return (samples, agree, seen);
    }

    /// <summary>
    /// Scales the 0 to 1 colour to bytes and ignores alpha. For pure red, a pixel of (250, 3, 0)
    /// matches, while (128, 0, 0) is off by 127 and does not.
    /// </summary>
    private static bool Close(Color c, Color32 p) =>
        Math.Abs(c.r * 255 - p.r) < 10 && Math.Abs(c.g * 255 - p.g) < 10 && Math.Abs(c.b * 255 - p.b) < 10;
}
