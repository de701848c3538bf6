/*
 * Draws small lit scenes in a 320 by 180 window and checks colours where chosen world points
 * appear. The helpers put cameras, lights and primitives into the scene, Frame draws it, Pixel
 * projects a world point to a window pixel and At reads that pixel. Settings in SceneLook are
 * static and must be in place before Frame is called. The negative range test needs no window and
 * listens to the log instead.
 */
using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Rendering.Lights;

/// <summary>Point and spot lights, the sun's shadow and the sky, drawn in a real window through the engine's lit shader.</summary>
public class LightWindowTests : ShaderTest
{
    private const int W = 320, H = 180;

    /// <summary>
    /// xUnit builds a new instance for each test, so ambient light raised by one test is black
    /// again when the next begins.
    /// </summary>
    public LightWindowTests()
    {
        UsePackage();
        // Only the lights under test: no ambient, and a main light that gives none.
        SceneLook.ambientSet = true;
        SceneLook.ambient = Color.black;
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("camera", typeof(Camera)) { tag = "MainCamera" };
        Camera camera = obj.FindComponent<Camera>()!;
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        camera.backgroundColor = Color.black;
        return camera;
    }

    private static Light MakeLight(LightKind kind, Vector3 position, Vector3 euler, Color color, float intensity, float range = 10f)
    {
        Light light = new SceneObject(kind + " light").AttachComponent<Light>();
        light.kind = kind;
        light.transform.position = position;
        light.transform.eulerAngles = euler;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        return light;
    }

    private static MeshRenderer Place(PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.localScale = scale;
        obj.transform.eulerAngles = euler;
        return obj.FindComponent<MeshRenderer>()!;
    }

    // The window pixel (rows from the top) where a world point shows.
    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        // Screen y counts up from the bottom while picture rows count down from the top, hence the
        // flip: a screen y of 0.5 becomes row 179. The point must lie inside the view, or the
        // result is no valid pixel.
        Vector3 s = camera.WorldToScreenPoint(world);
        return ((int)s.X, H - 1 - (int)s.Y);
    }

    /// <summary>
    /// This overload hides the statically imported At inside the class, so calls with separate x
    /// and y have to name WindowRun in full.
    /// </summary>
    private static Color32 At(Texture2D shot, (int X, int Y) p) => TestSupport.WindowRun.At(shot, p.X, p.Y);

    [Fact]
    public void APointLightLightsTheFaceTowardsItAndNotTheFarOne()
    {
        var (near, far) = On(W, H, device =>
        {
            Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
            // With zero intensity the sun adds nothing, so the red point light is the only source
            // and green and blue must stay near zero.
            MakeLight(LightKind.Directional, Vector3.Zero, new Vector3(90, 0, 0), Color.white, 0f);
            // The light is about 3.6 from the cube's centre, the root of 3² + 2², and so well
            // within its range of 6.
            MakeLight(LightKind.Point, new Vector3(-3f, 0f, 3f), Vector3.Zero, Color.red, 3f, 6f);
            MeshRenderer cube = Place(PrimitiveType.Cube, new Vector3(0, 0, 5), new Vector3(2f), new Vector3(0, 45, 0));
            Texture2D shot = Frame(device);
            // The face centres are found in the cube's own space and then turned with it. Scaled
            // to 2, the cube has faces 1 from its centre, so 0.98 lies just under the surface and
            // projects to the middle of the face.
            Quaternion turn = cube.transform.rotation;
            // Turned 45 degrees, the cube shows its -z face to the camera's left (towards the light) and its +x face to the right.
            return (At(shot, Pixel(camera, cube.transform.position + Vector3.Transform(new Vector3(0, 0, -0.98f), turn))),
                    At(shot, Pixel(camera, cube.transform.position + Vector3.Transform(new Vector3(0.98f, 0, 0), turn))));
        });
        Assert.True(near.r > 120 && near.g < 20 && near.b < 20, "the face towards the light: " + near);
        Assert.True(far.r < 12, "the face away from it: " + far);
    }

    [Fact]
    public void ASpotLightsTheGroundInsideItsConeAndNotPastTheEdge()
    {
        // Straight down from 4 m with a 60 degree cone: a lit disc of radius 4 tan 30 = 2.31 m.
        var (centre, inside, outside) = On(W, H, device =>
        {
            // A pitch of 90 degrees looks straight down, so ground points spread out in the
            // picture without being hidden.
            Camera camera = MakeCamera(new Vector3(0, 10, 5), new Vector3(90, 0, 0));
            MakeLight(LightKind.Directional, Vector3.Zero, new Vector3(90, 0, 0), Color.white, 0f);
            Light spot = MakeLight(LightKind.Spot, new Vector3(0, 4, 5), new Vector3(90, 0, 0), Color.white, 2f, 20f);
            spot.coneAngle = 60f;
            Place(PrimitiveType.Plane, new Vector3(0, 0, 5), Vector3.One);
            Texture2D shot = Frame(device);
            // The two outer points straddle the disc's edge at 2.31: from a height of 4, x = 1.9
            // is 25.4 degrees off the axis and x = 2.6 is 33 degrees, against a half angle of 30.
            return (At(shot, Pixel(camera, new Vector3(0, 0, 5))), At(shot, Pixel(camera, new Vector3(1.9f, 0, 5))),
                    At(shot, Pixel(camera, new Vector3(2.6f, 0, 5))));
        });
        Assert.True(centre.r > 150, "under the spot: " + centre);
        Assert.True(inside.r > 40, "inside the cone's edge: " + inside);
        Assert.True(outside.r < 6, "past the cone's edge: " + outside);
    }

    [Fact]
    public void ABoxCastsTheSunsShadowOnTheGroundBesideItAndTheGroundFurtherOutStaysLit()
    {
        // The sun slants towards +x: the shadow of a box standing at x = 0 falls on the ground at x 0.5 to 1.25.
        var (shadow, litWest, litEast, withoutCaster) = On(W, H, device =>
        {
            // Ambient light keeps the shadow from being black, so the test asks only that it be
            // clearly darker than the lit ground.
            SceneLook.ambient = new Color(0.2f, 0.2f, 0.2f);
            Camera camera = MakeCamera(new Vector3(0, 10, 5), new Vector3(90, 0, 0));
            Light sun = MakeLight(LightKind.Directional, Vector3.Zero, Vector3.Zero, Color.white, 1f);
            sun.transform.rotation = LookRotation(Vector3.Normalize(new Vector3(0.5f, -1f, 0f)));
            Place(PrimitiveType.Plane, new Vector3(0, 0, 5), Vector3.One);
            MeshRenderer box = Place(PrimitiveType.Cube, new Vector3(0, 1f, 5), Vector3.One);
            box.castsShadows = true;
            Texture2D shot = Frame(device);
            // The sun moves 0.5 sideways for each 1 it falls, so the box's top edge at x 0.5,
            // height 1.5, throws its shadow to 0.5 + 0.75 = 1.25. Seen from height 10 that edge
            // hides the ground up to about 0.59, which leaves 0.9 both visible and shaded.
            var under = Pixel(camera, new Vector3(0.9f, 0, 5));
            Color32 dark = At(shot, under);
            Color32 west = At(shot, Pixel(camera, new Vector3(-1.5f, 0, 5))), east = At(shot, Pixel(camera, new Vector3(2.2f, 0, 5)));
            // The second frame differs only in this flag, which shows that the darkness came from
            // the shadow and not from the angle or the ground. The camera has not moved, so the
            // same pixel still fits.
            box.castsShadows = false;
            Color32 bare = At(Frame(device), under);
            return (dark, west, east, bare);
        });
        Assert.True(litWest.r > 200 && litEast.r > 200, "lit ground: " + litWest + ", " + litEast);
        Assert.True(shadow.r < 150, "the ground in the box's shadow: " + shadow);
        Assert.True(withoutCaster.r > 200, "the same ground when the box casts no shadow: " + withoutCaster);
    }

    [Fact]
    public void TheSkyShowsTheFaceEachPartOfTheViewLooksAt()
    {
        Color[] colours = [Color.red, Color.green, Color.blue, Color.yellow, Color.white, Color.magenta];
        var shots = On(W, H, device =>
        {
            Texture2D[] faces = colours.Select(c => Picture(4, 4, c)).ToArray();
            // The faces go in by position, and the assertions pin three of them: index 4 (white)
            // is +z, index 1 (green) is -x and index 2 (blue) is +y.
            SceneLook.sky = SkyPictures.FromFaces(faces[0], faces[1], faces[2], faces[3], faces[4], faces[5]);
            Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
            camera.clearFlags = CameraClear.Skybox;
            // At depth 1 the view reaches tan 30 × 16/9 = 1.026 sideways, and still about 1.01 at
            // pixel column 2. That is just over 1, so the corner falls on the -x face; a narrower
            // window would show +z there.
            Texture2D ahead = Frame(device);
            // Negative pitch looks up, the opposite of the 90 degrees that the ground tests use to
            // look down.
            camera.transform.eulerAngles = new Vector3(-90, 0, 0);
            Texture2D up = Frame(device);
            return (ahead, up);
        });
        Near(new Color32(255, 255, 255, 255), TestSupport.WindowRun.At(shots.ahead, W / 2, H / 2), what: "ahead (+z)");
        // 60 degrees high and 16:9 wide: the top left corner looks more to the left than ahead.
        Near(new Color32(0, 255, 0, 255), TestSupport.WindowRun.At(shots.ahead, 2, 2), what: "top left corner (-x)");
        Near(new Color32(0, 0, 255, 255), TestSupport.WindowRun.At(shots.up, W / 2, H / 2), what: "overhead (+y)");
    }

    [Fact]
    public void TheSceneLooksFogHidesFarBoxesAndLeavesNearOnesInTheLitShader()
    {
        var (near, far) = On(W, H, device =>
        {
            // White ambient alone makes both boxes fully white, so a change of colour can come
            // only from the fog.
            SceneLook.ambient = Color.white;
            SceneLook.fog = true;
            SceneLook.fogColor = Color.blue;
            SceneLook.fogStart = 5f;
            SceneLook.fogEnd = 20f;
            Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
            MeshRenderer a = Place(PrimitiveType.Cube, new Vector3(-1, 0, 3), Vector3.One);
            // The front of this box is at depth 30 - 3 = 27, beyond the fog's end at 20, so it
            // must be pure fog colour. Its place to the right keeps the near box from covering it.
            MeshRenderer b = Place(PrimitiveType.Cube, new Vector3(12, 0, 30), new Vector3(6f));
            Texture2D shot = Frame(device);
            return (At(shot, Pixel(camera, a.transform.position)), At(shot, Pixel(camera, b.transform.position)));
        });
        Near(new Color32(255, 255, 255, 255), near, what: "a box 3 m away, before the fog starts");
        Near(new Color32(0, 0, 255, 255), far, what: "a box past the fog's end");
    }

    [Fact]
    public void ANegativeRangeIsTakenAsNoneWithOneWarning()
    {
        var warnings = new List<string>();
        // The handler may be called from other threads, so the list is locked while a warning is
        // added.
        LogMessageHandler collect = (text, _, kind) => { if (kind == ConsoleMessageKind.Warning) lock (warnings) warnings.Add(text); };
        ConsoleLog.MessageReceivedThreaded += collect;
        try
        {
            Light light = new SceneObject("lamp").AttachComponent<Light>();
            light.range = -4f;
            light.range = -1f;
            Assert.Equal(0f, light.range);
            light.range = 3f;
            Assert.Equal(3f, light.range);
        }
        finally
        {
            // The event is static; unsubscribing in the finally block keeps this handler from
            // collecting later tests' messages even when an assertion fails.
            ConsoleLog.MessageReceivedThreaded -= collect;
        }
        Assert.Single(warnings, w => w.Contains("light 'lamp': range -4", StringComparison.Ordinal));
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/>.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        // Turns about the axis perpendicular to +z and forward, by the angle between them. The
        // arccosine needs a unit-length forward; for the slanting sun the dot product is 0, giving
        // 90 degrees about (0.89, 0.45, 0).
        Vector3 axis = Vector3.Cross(Vector3.UnitZ, forward);
        // Rounding can push the dot product slightly past 1, where Acos would return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitZ, forward), -1f, 1f));
        // When forward is already +z the cross product is zero and cannot be normalised, so no
        // turn is made.
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
