/*
 * Renders particle clouds in a 320x180 window and judges them by the pixels read back, the draw
 * call counter and the warnings logged. Each test runs its scene inside the On callback, which
 * supplies the device, and asserts on the returned values once the window run is over. OneParticle
 * builds the cloud in front of the camera, a Frame call renders the scene, and At or Extent
 * samples the picture. The cameras clear to black, so a lit pixel can come only from the
 * particles.
 */
using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Rendering.Particles;

/// <summary>Particle clouds drawn in a real window: billboards square to the camera, one draw per cloud.</summary>
public class ParticleWindowTests : ShaderTest
{
    private const int W = 320, H = 180;

    public ParticleWindowTests() => UsePackage();

    /// <summary>
    /// With no speed, no emission rate and a zero origin radius, the cloud holds just the emitted
    /// particles, all 1 m wide and stacked exactly at the given point. The fixed seed keeps runs
    /// repeatable.
    /// </summary>
    private static ParticleCloud OneParticle(Vector3 at, ParticleFacing facing, int count = 1)
    {
        var obj = new SceneObject("cloud");
        obj.transform.position = at;
        ParticleCloud cloud = obj.AttachComponent<ParticleCloud>();
        cloud.playsOnStart = false;
        cloud.seed = 3;
        cloud.launchSpeed = new VaryingFloat(0f);
        cloud.launchSize = new VaryingFloat(1f);
        cloud.origin.radius = 0f;
        cloud.ratePerSecond = new VaryingFloat(0f);
        obj.AttachComponent<ParticleDrawer>().facing = facing;
        cloud.Emit(count);
        return cloud;
    }

    // Lit pixels along the middle row and the middle column through a window point.
    private static (int Across, int Down) Extent(Texture2D shot, int cx, int cy)
    {
        // Counts every pixel above half red in the whole row and column, not one connected run, so
        // it measures a width only while a single bright shape crosses them.
        int across = 0, down = 0;
        for (int x = 0; x < W; x++)
            across += At(shot, x, cy).r > 128 ? 1 : 0;
        for (int y = 0; y < H; y++)
            down += At(shot, cx, y).r > 128 ? 1 : 0;
        return (across, down);
    }

    [Fact]
    public void ABillboardIsASquareFacingTheCameraFromAnySideWhereAFlatQuadSeenEdgeOnIsNot()
    {
        // 1 m at 5 m with a 60 degree view 180 pixels high: 180 / (2 * 5 * tan 30) = 31 pixels.
        var (ahead, side, flat) = On(W, H, device =>
        {
            Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
            camera.backgroundColor = Color.black;
            ParticleCloud cloud = OneParticle(new Vector3(0, 0, 5), ParticleFacing.Camera);
            var a = Extent(Frame(device), W / 2, H / 2);
            // From the side, 5 m to the east, looking west.
            camera.transform.position = new Vector3(5, 0, 5);
            // The yaw of -90 degrees turns the view towards -X, back at the particle. The distance
            // is 5 m again, so the same 31 pixels are expected as from the front.
            camera.transform.eulerAngles = new Vector3(0, -90, 0);
            var s = Extent(Frame(device), W / 2, H / 2);
            cloud.FindComponent<ParticleDrawer>()!.facing = ParticleFacing.Flat;
            var f = Extent(Frame(device), W / 2, H / 2);
            return (a, s, f);
        });
        Assert.InRange(ahead.Across, 29, 33);
        Assert.InRange(ahead.Down, 29, 33);
        Assert.InRange(side.Across, 29, 33);
        Assert.InRange(side.Down, 29, 33);
        // Seen edge-on, the flat quad may cover a row or two of pixels, hence 0 to 2 rather than
        // exactly 0.
        Assert.InRange(flat.Down, 0, 2);
    }

    [Fact]
    public void AThousandParticlesDrawInOneCallAndAdditiveBlendingAddsThemUp()
    {
        var (calls, single, stacked) = On(W, H, device =>
        {
            new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Color.black;
            ParticleCloud many = OneParticle(new Vector3(0, 0, 5), ParticleFacing.Camera, 1000);
            ParticleDrawer drawer = many.FindComponent<ParticleDrawer>()!;
            drawer.blend = ParticleBlend.Additive;
            drawer.tint = new Color(0.1f, 0.1f, 0.1f, 1f);
            // The counter runs on across frames, so only the difference around one Frame call
            // gives that frame's calls.
            int before = device.worldQuadDrawCalls;
            Texture2D shot = Frame(device);
            int drawn = device.worldQuadDrawCalls - before;
            Color32 added = At(shot, W / 2, H / 2);
            drawer.blend = ParticleBlend.Alpha;
            Color32 over = At(Frame(device), W / 2, H / 2);
            return (drawn, over, added);
        });
        Assert.Equal(1, calls);
        // Alpha blending leaves the last one's 10 % grey; a thousand added together saturate.
        Near(new Color32(26, 26, 26, 255), single, tolerance: 2);
        Near(new Color32(255, 255, 255, 255), stacked);
    }

    [Fact]
    public void AMissingPictureDrawsWhiteAndIsReportedOnce()
    {
        var warnings = new List<string>();
        // Messages can arrive from other threads, so the list is locked while it is added to.
        LogMessageHandler collect = (text, _, kind) => { if (kind == ConsoleMessageKind.Warning) lock (warnings) warnings.Add(text); };
        ConsoleLog.MessageReceivedThreaded += collect;
        Color32 centre;
        try
        {
            centre = On(W, H, device =>
            {
                new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Color.black;
                ParticleCloud cloud = OneParticle(new Vector3(0, 0, 5), ParticleFacing.Camera);
                cloud.FindComponent<ParticleDrawer>()!.picturePath = "Textures/nowhere.png";
                // The extra frame gives a warning repeated per frame the chance to show up twice
                // and fail the Single check.
                Frame(device);
                return At(Frame(device), W / 2, H / 2);
            });
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= collect;
        }
        Near(new Color32(255, 255, 255, 255), centre);
        Assert.Single(warnings, w => w.Contains("'Textures/nowhere.png' is missing", StringComparison.Ordinal));
    }
}
