/*
 * Sets up cameras with copy effects, target textures or HDR, renders frames through the pipeline
 * and checks the recorded commands. An effect is a component that receives the image so far and a
 * destination, and the chain hands the output of one to the next until the last writes to the
 * window. Each copy names its material after its label, which is how the asserts tell which effect
 * made which blit.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Cameras rendering into textures and their image effects, as the headless device records them.</summary>
public class CameraEffectTests : ShaderTest
{
    private readonly HeadlessDevice _device = new(320, 180);

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    public sealed class NamedCopy : Behaviour, IImageEffect
    {
        public string label = "";

        /// <summary>
        /// A null destination means the window, which is what the last effect of a camera without a
        /// target texture receives.
        /// </summary>
        public void OnFrameImage(RenderTexture source, RenderTexture? destination)
        {
            var material = new Material(Shader.Find("Engine/Copy")!) { name = label };
            Graphics.Blit(source, destination, material, 0);
        }
    }

    /// <summary>
    /// Renders one whole frame and returns its commands as text. Quads are left out, and a blit is
    /// prefixed with its material's name, giving lines such as "first: Blit ...".
    /// </summary>
    private string[] Frame()
    {
        _device.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
        return _device.lastFrame.Where(c => c.kind != DrawCommandKind.Quads)
            .Select(c => c.kind == DrawCommandKind.Blit ? c.material!.name + ": " + c : c.ToString()).ToArray();
    }

    [Fact]
    public void EffectsRunInComponentOrderEachReadingTheOneBefore()
    {
        var obj = new SceneObject("camera", typeof(Camera));
        obj.FindComponent<Camera>()!.backgroundColor = Color.black;
        obj.AttachComponent<NamedCopy>().label = "first";
        obj.AttachComponent<NamedCopy>().label = "off";
        // The middle effect is disabled, so the chain must link "first" straight to "last" and no
        // "off" line may appear.
        obj.FindComponents<NamedCopy>()[1].enabled = false;
        obj.AttachComponent<NamedCopy>().label = "last";

        string[] first = Frame();

        // The scene is cleared into one pooled texture, "first" copies that into a second one and
        // "last" copies the second to the window. Both textures print alike, so the reference
        // check below is what proves the link.
        Assert.Equal(
        [
            "SetTarget Temporary 320x180",
            "Clear RGBA(0.000, 0.000, 0.000, 1.000) in Temporary 320x180",
            "SetTarget Temporary 320x180",
            "first: Blit Temporary 320x180 -> Temporary 320x180 through Engine/Copy pass 0",
            "SetTarget window",
            "last: Blit Temporary 320x180 -> window through Engine/Copy pass 0",
        ], first);
        // The array is taken now because the later call to Frame replaces lastFrame, and these
        // blits are compared with the new ones.
        DrawCommand[] blits = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        Assert.Same(blits[0].target, blits[1].source);
        // The first effect reads the texture the camera drew into, so that one carries a 24-bit
        // depth buffer.
        Assert.Equal(24, ((RenderTexture)blits[0].source!).depth);
        // The next frame borrows the same two textures again.
        Frame();
        DrawCommand[] again = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        Assert.Equal([blits[0].source, blits[0].target], [again[0].source, again[0].target]);
    }

    [Theory]
    [InlineData(false, RenderTextureFormat.ARGB32)]
    [InlineData(true, RenderTextureFormat.ARGBHalf)]
    public void AnHdrCameraHandsItsEffectsHalfFloatTextures(bool hdr, RenderTextureFormat expected)
    {
        var obj = new SceneObject("camera", typeof(Camera));
        obj.FindComponent<Camera>()!.allowHDR = hdr;
        obj.AttachComponent<NamedCopy>().label = "first";
        obj.AttachComponent<NamedCopy>().label = "last";

        Frame();

        DrawCommand[] blits = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        // Both the camera's own image and the texture between the two effects must have the
        // format, so HDR values are not cut off halfway through the chain.
        Assert.Equal([expected, expected], blits.Select(b => ((RenderTexture)b.source!).format));
        Assert.Null(blits[1].target);
    }

    [Fact]
    public void ACameraWithATargetTextureDrawsThereAndRenderDrawsItOnceOnDemand()
    {
        var target = new RenderTexture(64, 32, 24) { name = "reflection" };
        var obj = new SceneObject("camera", typeof(Camera));
        Camera camera = obj.FindComponent<Camera>()!;
        camera.targetTexture = target;
        camera.backgroundColor = Color.red;
        // The camera takes its size from the target, not from the 320x180 device.
        Assert.Equal((64, 32), (camera.pixelWidth, camera.pixelHeight));

        // No camera draws to the window here, yet the frame still clears it to black before the
        // target is drawn.
        Assert.Equal(["Clear RGBA(0.000, 0.000, 0.000, 1.000) in window", "SetTarget reflection", "Clear RGBA(1.000, 0.000, 0.000, 1.000) in reflection", "SetTarget window"],
            Frame());

        // Render works on a disabled camera and outside a frame, so the commands are read from the
        // device directly, after clearing what the frame above recorded.
        camera.enabled = false;
        _device.ClearCommands();
        camera.Render();
        Assert.Equal(["SetTarget reflection", "Clear RGBA(1.000, 0.000, 0.000, 1.000) in reflection", "SetTarget window"],
            _device.commands.Select(c => c.ToString()));
    }

    [Fact]
    public void ACameraWhoseFrameTheDeviceCannotHoldIsTurnedOffAndTheOthersStillDraw()
    {
        // A 1 GiB colour target is allowed, but its HDR frame with depth for the effect would be 1.5 GiB.
        var big = new SceneObject("big", typeof(Camera)).FindComponent<Camera>()!;
        big.targetTexture = new RenderTexture(16384, 8192, 0);
        big.allowHDR = true;
        big.sceneObject.AttachComponent<NamedCopy>().label = "big";
        var window = new SceneObject("window", typeof(Camera)).FindComponent<Camera>()!;
        window.depth = 1;
        var errors = new List<string>();
        LogMessageHandler listen = (message, _, type) =>
        {
            if (type == ConsoleMessageKind.Error)
                errors.Add(message);
        };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // The first frame hits the failure and turns the camera off; the second shows that the
            // other camera keeps drawing. The single error asserted below covers both frames, so
            // the failure is not reported again.
            Frame();
            string[] second = Frame();
            Assert.False(big.enabled);
            Assert.Contains(second, c => c.StartsWith("Clear") && c.Contains("window"));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        string error = Assert.Single(errors);
        // 1536 MB over 16384 x 8192 pixels is 12 bytes a pixel: 8 for four half-float channels and
        // 4 for depth.
        Assert.StartsWith("camera 'big' is turned off: a render texture of 16384x8192 needs 1536 MB", error);
    }
}
