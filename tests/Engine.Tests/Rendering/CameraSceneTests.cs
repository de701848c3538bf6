/*
 * Places primitives in front of, beside or behind a camera, renders frames through the pipeline
 * and checks which mesh, clear and line commands the device recorded. A camera is left at its
 * starting pose, looking along positive z, so an object's position alone decides whether it is in
 * view. Visibility is followed in two ways, through the renderer's flag and through callbacks
 * logged by a component on the object. The last test also checks what a recorded draw keeps once
 * the frame is over.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Cameras drawing the scene's renderers, as the headless device records them.</summary>
public class CameraSceneTests : ShaderTest
{
    private readonly HeadlessDevice _device = new(320, 180);

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Logs visibility changes in order. The two callbacks are private and belong to no interface
    /// or override, so the engine has to reach them by name; renaming one would silence it.
    /// </summary>
    public sealed class VisibilityLog : Behaviour
    {
        public readonly List<string> calls = new();

        private void OnEnterView() => calls.Add("visible");

        private void OnLeaveView() => calls.Add("invisible");
    }

    private static Camera MakeCamera(string name = "camera")
    {
        var obj = new SceneObject(name, typeof(Camera));
        return obj.FindComponent<Camera>()!;
    }

    /// <summary>
    /// Renders one whole frame and returns a copy of its commands, so a later frame does not
    /// disturb the result.
    /// </summary>
    private DrawCommand[] Frame()
    {
        _device.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
        return _device.lastFrame.ToArray();
    }

    /// <summary>
    /// Keeps just the mesh draws, which leaves one entry per pass of each object drawn.
    /// </summary>
    private static string[] Meshes(IEnumerable<DrawCommand> commands) =>
        commands.Where(c => c.kind == DrawCommandKind.Mesh).Select(c => c.ToString()).ToArray();

    [Fact]
    public void CameraWithTargetRendersIntoItOnceWhenAskedAndNotInFrames()
    {
        Camera camera = MakeCamera();
        camera.enabled = false;
        camera.targetTexture = new RenderTexture(64, 32, 24) { name = "shot" };
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, 5);

        // Drops what was recorded so far, so the list compared below holds only what Render does.
        _device.ClearCommands();
        camera.Render();

        Assert.Equal(["SetTarget shot", "Clear " + camera.backgroundColor + " in shot", "Mesh Cube in shot through Engine/Lit pass 0", "SetTarget window"],
            _device.commands.Select(c => c.ToString()).ToArray());
        Assert.Equal(64, camera.pixelWidth);
        // The camera is disabled, so an ordinary frame draws the cube nowhere.
        Assert.Empty(Meshes(Frame()));
    }

    [Fact]
    public void VisibilityCallbacksFollowTheObjectOutOfAndBackIntoTheView()
    {
        MakeCamera();
        SceneObject ball = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        VisibilityLog log = ball.AttachComponent<VisibilityLog>();
        var renderer = ball.FindComponent<MeshRenderer>()!;
        ball.transform.position = new Vector3(0, 0, 10);

        Frame();
        // A second frame with nothing moved must not log "visible" again: the callbacks mark
        // changes, not frames.
        Frame();
        Assert.True(renderer.isVisible);
        ball.transform.position = new Vector3(0, 0, -10); // behind the camera
        Assert.Empty(Meshes(Frame()));
        Assert.False(renderer.isVisible);
        // At distance 10 a 60 degree view at 16:9 reaches about 10.3 units to each side, so 40 is
        // well outside. The ball was already out of view, so no second "invisible" is logged.
        ball.transform.position = new Vector3(40, 0, 10); // beside the view
        Frame();
        ball.transform.position = new Vector3(0, 0, 10);
        Assert.Single(Meshes(Frame()));

        Assert.Equal(["visible", "invisible", "visible"], log.calls);
    }

    [Fact]
    public void DisablingTheOnlyCameraThatSeesAnObjectMakesItInvisible()
    {
        Camera camera = MakeCamera();
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        VisibilityLog log = cube.AttachComponent<VisibilityLog>();
        cube.transform.position = new Vector3(0, 0, 4);
        Frame();
        camera.enabled = false;
        // No frame is rendered after the camera is disabled, so the "invisible" call must come
        // from the disabling itself.
        Assert.Equal(["visible", "invisible"], log.calls);
    }

    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(0, 0, false)]
    public void CullingMaskDecidesByLayer(int layer, int mask, bool drawn)
    {
        Camera camera = MakeCamera();
        // A cube is drawn when the bit of its layer is set in the mask. Layer 8 needs 1 << 8,
        // which is 256; the complement has every bit but that one and hides it, -1 has all bits
        // set and 0 none.
        camera.cullingMask = mask;
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.layer = layer;
        cube.transform.position = new Vector3(0, 0, 5);

        Assert.Equal(drawn ? 1 : 0, Meshes(Frame()).Length);
        Assert.Equal(drawn, cube.FindComponent<MeshRenderer>()!.isVisible);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 5f, true)]
    [InlineData(false, 0f, 0f, 0.1f, false)] // before the near plane
    [InlineData(false, 0f, 0f, 2000f, false)] // past the far plane
    [InlineData(false, 3.2f, 0f, 5f, true)] // corner of a 60 degree view at 16:9
    [InlineData(true, 8f, 0f, 5f, true)] // orthographic: 5 units up, 8.9 across
    [InlineData(true, 10f, 0f, 5f, false)]
    public void ProjectionDecidesWhatIsInView(bool orthographic, float x, float y, float z, bool seen)
    {
        Camera camera = MakeCamera();
        camera.orthographic = orthographic;
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(x, y, z);
        // The cube is kept small so that its centre decides the outcome. At z 0.1 it spans 0.05 to
        // 0.15, all before the near plane. At z 5 the perspective view reaches about 5.1 to each
        // side, so 3.2 is inside; the orthographic one reaches 5 x 16/9, about 8.9, so 8 is seen
        // and 10 is not.
        cube.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);

        Assert.Equal(seen ? 1 : 0, Meshes(Frame()).Length);
    }

    [Fact]
    public void ClearFlagsDecideWhatTheCameraClears()
    {
        Camera camera = MakeCamera();
        // Renders a frame with the given flags and joins the kinds of its clearing commands in
        // order. Quads count because the skybox is drawn with them, and the scene holds nothing
        // else that would add any.
        string Clears(CameraClear flags)
        {
            camera.clearFlags = flags;
            return string.Join(", ", Frame().Where(c => c.kind is DrawCommandKind.Clear or DrawCommandKind.ClearDepth or DrawCommandKind.Quads)
                .Select(c => c.kind.ToString()));
        }

        Assert.Equal("Clear", Clears(CameraClear.SolidColor));
        Assert.Equal("Clear, Quads", Clears(CameraClear.Skybox));
        Assert.Equal("ClearDepth", Clears(CameraClear.Depth));
        // With nothing to clear, not even the frame itself adds a clear of the window.
        Assert.Equal("", Clears(CameraClear.Nothing));
    }

    /// <summary>
    /// Draws one diagonal line across the view: LoadOrtho maps the screen to 0..1 on both axes. The
    /// push and pop keep that projection from leaking into whatever is drawn next.
    /// </summary>
    public sealed class LineOverlay : Behaviour, IPostRender
    {
        public void OnPostRender()
        {
            GL.PushMatrix();
            GL.LoadOrtho();
            GL.Begin(GL.LINES);
            GL.Vertex3(0, 0, 0);
            GL.Vertex3(1, 1, 0);
            GL.End();
            GL.PopMatrix();
        }
    }

    [Fact]
    public void PostRenderComponentsDrawAfterTheObjectsBeforeTheEffects()
    {
        Camera camera = MakeCamera();
        camera.sceneObject.AttachComponent<LineOverlay>();
        SceneObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(0, 0, 5);

        // The order of the two kinds is the result: the overlay's line has to come after the cube,
        // or the cube could cover it.
        string[] kinds = Frame().Where(c => c.kind is DrawCommandKind.Mesh or DrawCommandKind.Lines).Select(c => c.kind.ToString()).ToArray();

        Assert.Equal(["Mesh", "Lines"], kinds);
    }

    [Theory]
    // the renderer's material, then the recorded draws
    [InlineData("two passes", "Mesh Cube in window through Test/TwoPass pass 0|Mesh Cube in window through Test/TwoPass pass 1")]
    [InlineData("none", "Mesh Cube in window through Engine/Lit pass 0")]
    [InlineData("broken file", "Mesh Cube in window through Engine/Lit pass 0")]
    public void EachPassOfAMeshIsRecordedWithTheMeshItsPlaceAndACopyOfTheMaterialDrawnWith(string material, string expected)
    {
        // The second shader's text is not valid JSON. A material can still be made from it, and
        // its mesh is drawn through Engine/Lit, just as with no material at all.
        UsePackage(
            ("Test/TwoPass", """{ "name": "Test/TwoPass", "passes": [{ "fragment": "a" }, { "fragment": "b" }] }"""),
            ("Test/Broken", "{ not json"));
        MakeCamera();
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(1, 0, 5);
        Material? own = material switch
        {
            "two passes" => new Material(Shader.Find("Test/TwoPass")!),
            "broken file" => new Material(Shader.Find("Test/Broken")!),
            _ => null,
        };
        own?.SetColor("_Color", Color.red);
        cube.FindComponent<MeshRenderer>()!.sharedMaterial = own;

        DrawCommand[] draws = Frame().Where(c => c.kind == DrawCommandKind.Mesh).ToArray();
        // Recolouring after the frame tests the recording: a draw that held the live material
        // would now report blue instead of red.
        own?.SetColor("_Color", Color.blue);

        Assert.Equal(expected.Split('|'), draws.Select(c => c.ToString()));
        // Both passes of the two-pass case must carry the same matrix and the shared cube mesh,
        // not only the first one.
        Assert.All(draws, d => Assert.Equal(cube.transform.localToWorldMatrix, d.model));
        Assert.All(draws, d => Assert.Same(Primitives.Get(PrimitiveType.Cube), d.mesh));
        Assert.All(draws, d => Assert.NotSame(own, d.material));
        // The copies keep the colour the frame drew with; without a material the lit shader's own white.
        Assert.All(draws, d => Assert.Equal(own == null ? Color.white : Color.red, d.material!.color));
    }
}
