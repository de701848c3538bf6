/*
 * Covers what scripts can read back from a running frame: captures of the window and the timings
 * of profiled sections. A capture is only requested at first and is completed by later loop steps,
 * so the tests step the loop before looking at the result. Profile figures likewise become
 * readable only after the step that follows their recording.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Scripts' captures of the window's frame, into a texture and into a PNG file.</summary>
public class ScreenCaptureWindowTests : EngineTest
{
    [Fact]
    public void ACaptureHoldsTheRenderedFrameAndWritesItsFile()
    {
        // The unique folder does not exist yet, so the capture has to create it before writing.
        // The test deletes the whole folder at the end.
        string file = Path.Combine(Path.GetTempPath(), "kestrine-capture-" + Guid.NewGuid().ToString("N"), "frame.png");
        var (texture, done, written) = WindowRun.On(160, 90, device =>
        {
            var loop = new EngineLoop { host = new WindowFrameHost(device) };
            Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
            camera.clearFlags = CameraClear.SolidColor;
            camera.backgroundColor = new Color(0.1f, 0.7f, 0.2f, 1f);
            FrameCapture toTexture = ScreenCapture.CaptureFrame(), toFile = ScreenCapture.CaptureToFile(file);
            loop.Step(1 / 60f);
            // Read between the two steps, because a capture requested before a step must still be
            // pending after it and finish only in the next one.
            bool doneInTheSameFrame = toTexture.isDone;
            loop.Step(1 / 60f);
            return (toTexture.texture!, !doneInTheSameFrame && toTexture.isDone && toFile.isDone && toFile.error == null, File.ReadAllBytes(file));
        });

        Assert.True(done);
        Assert.Equal((160, 90), (texture.width, texture.height));
        // The background scaled to bytes: 0.1 * 255 = 25.5, 0.7 * 255 = 178.5 and 0.2 * 255 = 51,
        // giving 26, 179 and 51 after rounding.
        WindowRun.Near(new Color32(26, 179, 51, 255), WindowRun.At(texture, 80, 45));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], written[..4]);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    [Fact]
    public void WithoutAWindowACaptureEndsWithAnError()
    {
        FrameCapture capture = ScreenCapture.CaptureFrame();
        Frames(2);
        Assert.True(capture.isDone);
        Assert.Null(capture.texture);
        Assert.Contains("there is no window to capture", capture.error);
    }

    [Fact]
    public void ProfiledSectionsAddUpOverAFrameAndAreReadInTheNext()
    {
        FrameProfile.enabled = true;
        Loop.Step(0.02f);
        FrameProfile.Begin("ai");
        FrameProfile.End("ai");
        FrameProfile.Begin("ai");
        Thread.SpinWait(1000);
        FrameProfile.End("ai");
        // An End without a Begin must neither throw nor leave any time under that name.
        FrameProfile.End("never begun");
        // Getters show the last completed frame, so both calls made since the step above still
        // count as 0 until the next step.
        Assert.Equal(0, FrameProfile.GetCalls("ai"));
        Loop.Step(0.02f);
        Assert.Equal(2, FrameProfile.GetCalls("ai"));
        Assert.True(FrameProfile.GetMilliseconds("ai") > 0);
        Assert.Equal(1, FrameProfile.GetCalls("engine.frame"));
        Assert.Contains("engine.render", FrameProfile.GetSectionNames());
        Assert.Equal(0, FrameProfile.GetMilliseconds("never begun"));
    }
}
