/*
 * Builds small scenes inside the delegate given to On, draws them with the device it hands over,
 * and compares single pixels of the picture with colours worked out by hand. The constructor
 * registers two shader files by name through UsePackage, and tests that need another shader
 * register it themselves before they call On. MakeCamera and Place set up the scene, Frame draws
 * it and gives back the picture, At picks a pixel and Near compares it. Most pixel checks run
 * after On has returned, on the values its delegate gives back.
 */
using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Rendering;

/// <summary>Meshes drawn through their materials' shaders in a real window, read back as pixels.</summary>
public class MeshShaderWindowTests : ShaderTest
{
    /// <summary>
    /// The centre pixel is (160, 90). The fixed offsets in the tests, 15 and 60 pixels from the
    /// centre, are chosen for this size, so a change here can move them off the surface they are
    /// meant to hit.
    /// </summary>
    private const int W = 320, H = 180;

    // Texture times colour, with blending and the depth test and write taken from the material.
    private const string UnlitFile = """
        {
          "name": "Test/Unlit",
          "properties": {
            "_MainTex": { "kind": "texture", "default": "white" },
            "_Color": { "kind": "color", "default": [1, 1, 1, 1] },
            "_SrcBlend": { "kind": "int", "default": 1 },
            "_DstBlend": { "kind": "int", "default": 0 },
            "_ZWrite": { "kind": "int", "default": 1 },
            "_ZTest": { "kind": "int", "default": 4 }
          },
          "passes": [{
            "blend": ["[_SrcBlend]", "[_DstBlend]"],
            "zWrite": "[_ZWrite]",
            "zTest": "[_ZTest]",
            "fragment": [
              "in vec2 uv;", "out vec4 fragColor;",
              "uniform sampler2D _MainTex;", "uniform vec4 _Color;",
              "void main() { fragColor = texture(_MainTex, uv) * _Color; }"
            ]
          }]
        }
        """;

    // Green, then red added on top where the first pass left its depth.
    private const string TwoPass = """
        {
          "name": "Test/TwoPass",
          "passes": [
            { "fragment": "out vec4 fragColor; void main() { fragColor = vec4(0.0, 1.0, 0.0, 1.0); }" },
            { "blend": ["One", "One"], "zWrite": false,
              "fragment": "out vec4 fragColor; void main() { fragColor = vec4(1.0, 0.0, 0.0, 1.0); }" }
          ]
        }
        """;

    /// <summary>
    /// Also what a pixel reads where nothing was drawn, since MakeCamera clears to opaque black.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255);

    /// <summary>
    /// Both names must match those in the files and in the calls to Shader.Find, whose result is
    /// used without a null check.
    /// </summary>
    public MeshShaderWindowTests() => UsePackage(("Test/Unlit", UnlitFile), ("Test/TwoPass", TwoPass));

    /// <summary>
    /// Clears to one solid colour, so a pixel missed by the geometry has a known value. The tests
    /// place their objects at a larger z than the camera, which looks along +z.
    /// </summary>
    private static Camera MakeCamera(Vector3 position = default)
    {
        Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.transform.position = position;
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = Color.black;
        return camera;
    }

    /// <summary>
    /// Scale is the same on the three axes, so a cube at z = 5 with scale 4 has its near face at z
    /// = 3. A null material is allowed: the light and fog test uses it to get the built-in lit
    /// shader.
    /// </summary>
    private static MeshRenderer Place(PrimitiveType type, Vector3 position, float scale, Material? material)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.localScale = new Vector3(scale);
        MeshRenderer renderer = obj.FindComponent<MeshRenderer>()!;
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Only the colour is set. The other properties keep the defaults of the shader file, with
    /// which the surface replaces what is behind it, as the "opaque tint" case shows.
    /// </summary>
    private static Material Unlit(Color color) => new(Shader.Find("Test/Unlit")!) { color = color };

    [Fact]
    public void ATexturedCubeShowsItsTextureInTheWindowAndInARenderTexture()
    {
        // Bottom row red, green; top row blue, white.
        Texture2D picture = Picture(2, 2, Color.black, (0, 0, Color.red), (1, 0, Color.green), (0, 1, Color.blue), (1, 1, Color.white));
        // Point sampling keeps each quarter of the face one pure colour. With smoothing, the four
        // texels would run into each other across the face and the sampled pixels would be
        // mixtures.
        picture.filterMode = FilterMode.Point;
        picture.Apply();
        var (window, texture) = On(W, H, device =>
        {
            Camera camera = MakeCamera();
            Material material = Unlit(Color.white);
            material.mainTexture = picture;
            Place(PrimitiveType.Cube, new Vector3(0, 0, 3), 1f, material);
            Texture2D frame = Frame(device);
            // Set only after the window's frame has been read, so the same camera and cube are
            // drawn a second time, now into the texture. The two pictures must agree, including
            // which way up they are.
            camera.targetTexture = new RenderTexture(W, H, 24) { name = "cube" };
            // The frame is begun and ended by hand here, because the pixels are read from the
            // render texture between the two calls rather than from the window by Frame.
            device.BeginFrame();
            RenderPipeline.Render(device);
            Texture2D rendered = device.ReadPixels(camera.targetTexture);
            device.EndFrame();
            return (frame, rendered);
        });

        // The cube's face towards the camera has u running up and v running right (its mesh's texture coordinates).
        foreach (var (shot, where) in new[] { (window, "window"), (texture, "render texture") })
        {
            // At counts y downwards, so H / 2 + 15 is the lower half. With u running up and v
            // right, lower left is texel (0, 0), red; upper left is (1, 0), green; lower right is
            // (0, 1), blue.
            Near(Red, At(shot, W / 2 - 15, H / 2 + 15), what: where + " lower left");
            Near(Green, At(shot, W / 2 - 15, H / 2 - 15), what: where + " upper left");
            Near(Blue, At(shot, W / 2 + 15, H / 2 + 15), what: where + " lower right");
            Near(White, At(shot, W / 2 + 15, H / 2 - 15), what: where + " upper right");
            // Far outside the cube, so this shows that the background was cleared in both targets.
            Near(Black, At(shot, 5, 5), what: where + " corner");
        }
    }

    /// <summary>
    /// Half transparent is red × 0.5 + blue × 0.5, about (128, 0, 128). In the two-pass case green
    /// replaces the blue and red is then added, giving (255, 255, 0); that shader has no colour
    /// property, so the white in its row is not used.
    /// </summary>
    public static TheoryData<string, Color, byte[]> Blending => new()
    {
        // name, material colour, expected pixel over the blue background
        { "opaque tint", new Color(1f, 0.5f, 0f, 1f), [255, 128, 0] },
        { "half transparent", new Color(1f, 0f, 0f, 0.5f), [128, 0, 128] },
        { "two passes", Color.white, [255, 255, 0] },
    };

    [Theory]
    [MemberData(nameof(Blending))]
    public void TheMaterialColourTintsAndTransparentAndSecondPassesBlendOverWhatIsThere(string name, Color color, byte[] expected)
    {
        Color32 centre = On(W, H, device =>
        {
            MakeCamera().backgroundColor = Color.blue;
            // The case name selects the shader and, below, the blend state, so renaming a row of
            // Blending without changing these comparisons would test the wrong material.
            Material material = name == "two passes" ? new Material(Shader.Find("Test/TwoPass")!) : Unlit(color);
            if (name == "half transparent")
            {
                material.SetInt("_SrcBlend", (int)BlendFactor.SrcAlpha);
                material.SetInt("_DstBlend", (int)BlendFactor.OneMinusSrcAlpha);
                material.SetInt("_ZWrite", 0);
            }
            // A quad, so that one surface blends (a cube's back faces would blend too).
            Place(PrimitiveType.Quad, new Vector3(0, 0, 3), 1f, material);
            return At(Frame(device), W / 2, H / 2);
        });

        // The tolerance of 3 leaves room for rounding: half of 255 is 127.5, which may be stored
        // as 127 or 128.
        Near(new Color32(expected[0], expected[1], expected[2], 255), centre, 3, name);
    }

    /// <summary>
    /// The quad at z = 2 leaves a nearer depth than the cube's front face at z = 3, and beside the
    /// quad only the cleared depth is there. Greater therefore passes over the quad (blue) but
    /// fails beside it (black), while LessEqual does the reverse. NotEqual passes at both points,
    /// as the cube's depth equals neither.
    /// </summary>
    [Theory]
    // zTest of a far blue cube drawn after a near red quad: the quad's middle, then a point of the cube beside it.
    [InlineData(CompareFunction.LessEqual, "red", "blue")]
    [InlineData(CompareFunction.Greater, "blue", "black")]
    [InlineData(CompareFunction.Always, "blue", "blue")]
    [InlineData(CompareFunction.Never, "red", "black")]
    [InlineData(CompareFunction.NotEqual, "blue", "blue")]
    public void TheDepthTestComparesWithTheDepthOfWhatWasDrawnBefore(CompareFunction zTest, string middle, string beside)
    {
        var (atMiddle, atBeside) = On(W, H, device =>
        {
            MakeCamera();
            Place(PrimitiveType.Quad, new Vector3(0, 0, 2), 1f, Unlit(Color.red));
            Material far = Unlit(Color.blue);
            far.SetInt("_ZTest", (int)zTest);
            // Seen from the camera, the quad reaches 0.5 / 2 = 0.25 from the axis per unit of
            // distance and the cube's front face 2 / 3 = 0.67. The point 60 pixels above the
            // centre lies between the two, on the cube alone.
            Place(PrimitiveType.Cube, new Vector3(0, 0, 5), 4f, far);
            Texture2D shot = Frame(device);
            return (At(shot, W / 2, H / 2), At(shot, W / 2, H / 2 - 60));
        });

        var colours = new Dictionary<string, Color32> { ["red"] = Red, ["blue"] = Blue, ["black"] = Black };
        Near(colours[middle], atMiddle, what: "middle");
        Near(colours[beside], atBeside, what: "beside");
    }

    /// <summary>
    /// Ambient (0.2, 0.4, 0.6) on white is (51, 102, 153). A sun of 0.2 that reaches the face adds
    /// 51 to each channel, giving (102, 153, 204). Full fog replaces the result with its own
    /// colour, 0.9, 0.1 and 0.5 of 255, rounded to (230, 26, 128).
    /// </summary>
    public static TheoryData<string, byte[]> Lighting => new()
    {
        // case, expected colour of the white cube's face towards the camera
        { "ambient only", [51, 102, 153] },
        { "sun on the face", [102, 153, 204] },
        { "sun behind", [51, 102, 153] },
        { "fog before the cube", [51, 102, 153] },
        { "fog past its start", [230, 26, 128] },
    };

    [Theory]
    [MemberData(nameof(Lighting))]
    public void TheBuiltInLitShaderReadsTheGlobalLightAndFog(string lighting, byte[] expected)
    {
        Color32 face = On(W, H, device =>
        {
            // Far from the world's origin, so that fog distances count from the camera, not from there.
            MakeCamera(new Vector3(0, 0, -20));
            // Half a turn: the face towards the camera is the cube's back face, lit only when normals turn with it.
            MeshRenderer cube = Place(PrimitiveType.Cube, new Vector3(0, 0, -17), 1f, null);
            cube.transform.eulerAngles = new Vector3(0, 180, 0);
            // Each case sets all six globals, so its result does not rest on values left by an
            // earlier case.
            Shader.SetGlobalColor("_Ambient", new Color(0.2f, 0.4f, 0.6f, 1f));
            // Outside the sun cases the sunlight is black, so the direction set below has no
            // effect on them.
            Shader.SetGlobalColor("_ObjDiffuse", lighting.StartsWith("sun", StringComparison.Ordinal) ? new Color(0.2f, 0.2f, 0.2f, 1f) : Color.black);
            // The vector points the way the light travels: +z runs from the camera into the face
            // that looks back at it, and -z comes from behind the cube.
            Shader.SetGlobalVector("_SunDir", lighting == "sun behind" ? new Vector4(0, 0, -1, 0) : new Vector4(0, 0, 1, 0));
            // The face is 2.5 from the camera, at z = -17.5 against -20. A start of 3 leaves it
            // clear; a start of 2 puts it 0.5 inside, and the steep increase of 100 then takes the
            // fog to full strength. Measured from the origin, 17.5 would be past both starts.
            Shader.SetGlobalFloat("_FogStart", lighting == "fog past its start" ? 2f : 3f);
            Shader.SetGlobalFloat("_FogIncrease", lighting.StartsWith("fog", StringComparison.Ordinal) ? 100f : 0f);
            Shader.SetGlobalColor("_FogColor1", new Color(0.9f, 0.1f, 0.5f, 1f));
            return At(Frame(device), W / 2, H / 2);
        });

        Near(new Color32(expected[0], expected[1], expected[2], 255), face, 2, lighting);
    }

    [Fact]
    public void AMaterialWhoseShaderIsNotSupportedDrawsLitWithItsOwnColour()
    {
        UsePackage(("Test/Broken", OnePass("Test/Broken", "this is not glsl;")));
        Color32 face = On(W, H, device =>
        {
            MakeCamera();
            // White ambient and no sunlight make the lit result equal to the material's own
            // colour, (0.2, 0.6, 0.4) × 255 = (51, 153, 102).
            Shader.SetGlobalColor("_Ambient", Color.white);
            Shader.SetGlobalColor("_ObjDiffuse", Color.black);
            Shader broken = Shader.Find("Test/Broken")!;
            // Checks the premise: if this shader were supported, the pixel would say nothing about
            // the fallback.
            Assert.False(broken.isSupported);
            Place(PrimitiveType.Cube, new Vector3(0, 0, 3), 1f, new Material(broken) { color = new Color(0.2f, 0.6f, 0.4f, 1f) });
            return At(Frame(device), W / 2, H / 2);
        });

        Near(new Color32(51, 153, 102, 255), face, 2);
    }

    [Fact]
    public void FiveTexturesBesideTheMainOneAreEachSampledFromTheirOwn()
    {
        string[] names = ["_T1", "_T2", "_T3", "_T4", "_T5"];
        // The first three textures each feed one channel and the other two multiply the whole, so
        // the one pixel depends on all five. The main texture is never set and stays at its white
        // default, which changes nothing.
        UsePackage(("Test/Five", OnePass("Test/Five", """
            in vec2 uv;
            out vec4 fragColor;
            uniform sampler2D _MainTex, _T1, _T2, _T3, _T4, _T5;
            void main()
            {
                vec4 picked = vec4(texture(_T1, uv).r, texture(_T2, uv).r, texture(_T3, uv).r, 1.0);
                fragColor = picked * texture(_T4, uv) * texture(_T5, uv) * texture(_MainTex, uv);
            }
            """, string.Join(", ", names.Select(n => "\"" + n + "\": { \"kind\": \"texture\", \"default\": \"white\" }")))));
        // In the order of names: red 1, green 0, blue 1, then × white, then × (1, 0.5, 0.25),
        // which gives (1, 0, 0.25) or (255, 0, 64).
        Color[] colours = [Color.white, Color.black, Color.white, Color.white, new Color(1f, 0.5f, 0.25f, 1f)];
        Color32 centre = On(W, H, device =>
        {
            MakeCamera();
            var material = new Material(Shader.Find("Test/Five")!);
            for (int i = 0; i < names.Length; i++)
                material.SetTexture(names[i], Picture(1, 1, colours[i]));
            Place(PrimitiveType.Quad, new Vector3(0, 0, 3), 1f, material);
            return At(Frame(device), W / 2, H / 2);
        });

        // A fifth texture that fell back to unit 0 would sample the white main texture: (255, 0, 255).
        Near(new Color32(255, 0, 64, 255), centre);
    }

    [Fact]
    public void EngineTimeHoldsTheSecondsSinceTheSceneLoadedItsSineAndTheFrameTime()
    {
        // The factors bring the values into the 0 to 1 range a pixel can hold and make them large
        // enough to tell apart: a frame time of 0.02 would otherwise be only 5 of 255.
        UsePackage(("Test/Clock", OnePass("Test/Clock", """
            out vec4 fragColor;
            uniform vec4 engineTime;
            void main() { fragColor = vec4(engineTime.x * 0.25, engineTime.y, engineTime.w * 10.0, 1.0); }
            """)));
        Color32 centre = On(W, H, device =>
        {
            MakeCamera();
            Place(PrimitiveType.Quad, new Vector3(0, 0, 3), 1f, new Material(Shader.Find("Test/Clock")!));
            // Fifty steps of 0.02 s bring the clock to one second before the frame is read.
            // Expected are 0.25 × 255 = 64, sin 1 = 0.841 × 255 = 215 and 0.2 × 255 = 51.
            Frames(50, 0.02f);
            return At(Frame(device), W / 2, H / 2);
        });

        // One second in: (0.25, sin 1, 0.02 s × 10).
        Near(new Color32(64, 215, 51, 255), centre, 2);
    }

    [Fact]
    public void AMeshIsUploadedOnceAndAgainWhenItChanges()
    {
        var (afterThree, afterChange, centreBefore, centreAfter) = On(W, H, device =>
        {
            MakeCamera();
            var mesh = new Mesh { name = "triangle" };
            // Surrounds the view's axis, so the centre pixel is red for as long as these vertices
            // are the ones on the device.
            mesh.vertices = [new(-1, -1, 0), new(0, 1, 0), new(1, -1, 0)];
            mesh.triangles = [0, 1, 2];
            SceneObject obj = new("triangle", typeof(MeshSlot), typeof(MeshRenderer));
            obj.transform.position = new Vector3(0, 0, 4);
            obj.FindComponent<MeshSlot>()!.sharedMesh = mesh;
            obj.FindComponent<MeshRenderer>()!.sharedMaterial = Unlit(Color.red);
            // Uploads are counted from here, so any made before this point do not enter the
            // result.
            int before = device.meshUploads;
            Color32 first = At(Frame(device), W / 2, H / 2);
            Frame(device);
            Frame(device);
            int three = device.meshUploads - before;
            // Moved out of the middle of the view: the same buffers, new contents.
            mesh.vertices = [new(-1, 0.5f, 0), new(0, 1.5f, 0), new(1, 0.5f, 0)];
            Color32 second = At(Frame(device), W / 2, H / 2);
            return (three, device.meshUploads - before, first, second);
        });

        // One upload serves the first three frames, and the change adds exactly one more. Both
        // figures count from the same start, so the second is 2, not 1.
        Assert.Equal((1, 2), (afterThree, afterChange));
        Near(Red, centreBefore, what: "before the change");
        // The new lower edge is at y = 0.5, above the axis, so a centre still red would mean the
        // old vertices were drawn.
        Near(Black, centreAfter, what: "after the change");
    }
}
