/*
 * Renders scenes through cameras in a 320 by 180 window and compares single pixels of the frames
 * read back. Each test builds its scene inside the callback handed to WindowRun.On, where the
 * device is available, and returns pictures or colours that are asserted after the run. Frame
 * draws what the enabled cameras see, while the texture test drives a disabled camera by hand.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What cameras put in a real window and in render textures, read back as pixels.</summary>
public class CameraWindowTests : EngineTest
{
    private const int W = 320, H = 180;
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f, 1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);

    private static Camera MakeCamera(CameraClear flags, Color background, float depth = 0f)
    {
        Camera camera = new SceneObject("camera " + depth, typeof(Camera)).FindComponent<Camera>()!;
        camera.clearFlags = flags;
        camera.backgroundColor = background;
        camera.depth = depth;
        return camera;
    }

    private static Texture2D Frame(RaylibDevice device) => WindowRun.Frame(device);

    private static Color32 At(Texture2D shot, int x, int y) => WindowRun.At(shot, x, y);

    private static void Near(Color32 expected, Color32 actual, int tolerance = 3) => WindowRun.Near(expected, actual, tolerance);

    [Fact]
    public void SolidColourFillsTheWindowAndTheSkyRunsFromTheBackgroundDownToTheHorizon()
    {
        var (solid, sky) = WindowRun.On(W, H, device =>
        {
            Camera camera = MakeCamera(CameraClear.SolidColor, Red);
            // The first picture has to be taken before the flags change, because the same camera
            // is reused for the sky.
            Texture2D first = Frame(device);
            camera.clearFlags = CameraClear.Skybox;
            camera.backgroundColor = Blue;
            camera.horizonColor = Color.white;
            return (first, Frame(device));
        });

        Near(Red, At(solid, 0, 0));
        Near(Red, At(solid, W - 1, H - 1));
        Near(Blue, At(sky, W / 2, 0), 6);
        Near(Color.white, At(sky, W / 2, H - 1), 6);
        // Halfway down, red should be about midway between Blue's 26 and white's 255, so near 140.
        // The range leaves room for a gradient that is not quite linear in rows.
        Color32 middle = At(sky, W / 2, H / 2);
        Assert.InRange(middle.r, 100, 160);
    }

    [Fact]
    public void ADepthOnlyCameraDrawsItsLitCubeOverTheCameraBeforeIt()
    {
        Texture2D shot = WindowRun.On(W, H, device =>
        {
            // A culling mask of 0 leaves this camera only its red clear, so the cube can come only
            // from the second camera.
            MakeCamera(CameraClear.SolidColor, Red, depth: 0f).cullingMask = 0;
            MakeCamera(CameraClear.Depth, Blue, depth: 1f);
            SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(0, 0, 3);
            cube.transform.eulerAngles = new Vector3(20, 30, 0);
            return Frame(device);
        });

        // Red in the corners proves that the depth-only camera kept the colour below it; its own
        // Blue background must not appear.
        Near(Red, At(shot, 2, 2));
        Near(Red, At(shot, W - 3, H - 3));
        Color32 centre = At(shot, W / 2, H / 2);
        // White under the default daylight: equal red and green, a little more blue from the sky's ambient.
        Assert.True(centre.r == centre.g && centre.b >= centre.r && centre.r > 40, "expected a lit white cube, got " + centre);
    }

    [Fact]
    public void ACameraRendersOnceIntoItsTexture()
    {
        var (inside, corner, window) = WindowRun.On(W, H, device =>
        {
            Camera camera = MakeCamera(CameraClear.SolidColor, Blue);
            // Disabled, the camera is skipped by the ordinary frame below and draws only through
            // the explicit Render call.
            camera.enabled = false;
            camera.targetTexture = new RenderTexture(64, 64, 24) { name = "shot" };
            SceneObject sphere = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
            sphere.transform.position = new Vector3(0, 0, 2);
            // Render and the read-back share one hand-made frame, separate from the window frame
            // that follows.
            device.BeginFrame();
            camera.Render();
            Texture2D picture = device.ReadPixels(camera.targetTexture);
            device.EndFrame();
            Texture2D frame = Frame(device);
            return (picture.GetPixel(32, 32), picture.GetPixel(1, 1), At(frame, W / 2, H / 2));
        });

        // These are float channels from 0 to 1, so 0.3 is about 77 of 255.
        Assert.True(inside.r > 0.3f && inside.r == inside.g, "expected the lit white sphere in the middle of the texture, got " + inside);
        Near(Blue, corner);
        // No enabled camera draws into the window: it shows the pipeline's empty colour.
        Near(Color.black, window);
    }
}
