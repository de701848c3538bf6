using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>A line drawn with the pointer on a 1920 x 1080 screen: the stroke, its decal and the live line.</summary>
public class PlayerDrawLineTests : EffectFixture
{
    private readonly PointerHost _pointer;
    private readonly PlayerDrawLine _line;
    private readonly MeshRenderer _planeRenderer;
    private readonly Material _planeMaterial;

    public PlayerDrawLineTests()
    {
        CameraObject.tag = "MainCamera";
        _pointer = new PointerHost((HeadlessFrameHost)Loop.host!);
        Loop.host = _pointer;
        // The decal goes to the first renderer of the plane or its children: here a child.
        var plane = new SceneObject("plane");
        SceneObject quad = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        quad.transform.SetParent(plane.transform);
        _planeRenderer = quad.FindComponent<MeshRenderer>()!;
        _planeMaterial = new Material(Shader.Find("Engine/UI")!);
        _planeRenderer.sharedMaterial = _planeMaterial;
        _line = new SceneObject("painter").AttachComponent<PlayerDrawLine>();
        _line.drawPlane = plane;
    }

    private void Pointer(float x, float y, bool held)
    {
        _pointer.Set(x, y, held);
        Frames(1);
    }

    [Fact]
    public void AClickRecordsOnePointAndItsDecalIsFullyTransparent()
    {
        Pointer(960, 270, held: true);
        Assert.Equal([new Vector3(0.5f, 0.25f, 0f)], _line.allPoints);
        Assert.Equal((1, new Vector3(960, 270, 0)), (_line.recordCount, _line.lastMousePos));

        Pointer(960, 270, held: false);
        Assert.True(_line.isComplate);
        Assert.True(_line.isCanDraw, "the release re-arms recording");
        Assert.Empty(_line.allPoints);
        Texture2D decal = _line.paintText!;
        Assert.Equal((512, 512), (decal.width, decal.height));
        Assert.True(decal.pixels.All(b => b == 0), "a single point has no segment to stamp");
        // The plane shows the decal through its own copy of the material; the shared one is untouched.
        Assert.NotSame(_planeMaterial, _planeRenderer.sharedMaterial);
        Assert.Same(decal, _planeRenderer.sharedMaterial!.GetTexture("_DecalTex"));
        Assert.Null(_planeMaterial.GetTexture("_DecalTex"));
    }

    [Theory]
    [InlineData(3f, 2f, 0)] // 5 pixels from the corner (0, 0) is not more than 5
    [InlineData(3f, 3f, 1)]
    [InlineData(0f, 5f, 0)]
    [InlineData(5.5f, 0f, 1)]
    public void TheFirstPointIsRecordedOnlyMoreThanFivePixelsFromTheScreenCorner(float x, float y, int recorded)
    {
        Pointer(x, y, held: true);
        Assert.Equal(recorded, _line.allPoints.Count);
    }

    [Fact]
    public void AStrokeEndsAtItsHundredAndFirstPointWhileHeldAndTheReleaseOnlyReArms()
    {
        for (int i = 1; i <= 100; i++)
            Pointer(10 * i, 540, held: true);
        Assert.Equal((100, 100, false), (_line.allPoints.Count, _line.recordCount, _line.isComplate));

        Pointer(1010, 540, held: true);
        Assert.True(_line.isComplate);
        Assert.False(_line.isCanDraw);
        Assert.Equal((0, 0), (_line.allPoints.Count, _line.recordCount));
        Texture2D decal = _line.paintText!;
        // The stroke ran along the middle row of the screen, from x 10 to x 1010 of 1920.
        Assert.Equal(Color.white, decal.GetPixel(100, 256));
        Assert.Equal(new Color(0, 0, 0, 0), decal.GetPixel(300, 256));

        // Still held: nothing is recorded however far the pointer moves.
        Pointer(1500, 900, held: true);
        Assert.Empty(_line.allPoints);
        // The release re-arms without painting again.
        Pointer(1500, 900, held: false);
        Assert.True(_line.isCanDraw);
        Assert.Same(decal, _line.paintText);

        // The last recorded position is kept between strokes: a press within 5 pixels of it records nothing.
        Pointer(1012, 542, held: true);
        Assert.Empty(_line.allPoints);
        Pointer(1020, 540, held: true);
        Assert.Single(_line.allPoints);
    }

    public static TheoryData<Vector2, Vector2, RectInt> Segments => new()
    {
        // 100 stamps from P towards Q, Q itself not stamped: x 256 .. 306.69, each stamp 5 pixels to each side.
        { new(0.5f, 0.5f), new(0.6f, 0.5f), new(251, 251, 310, 260) },
        // Squares at the corners reach beyond the texture; the part outside is dropped.
        { new(0f, 0f), new(0.01f, 0f), new(0, 0, 9, 4) },
        { new(1f, 1f), new(0.99f, 1f), new(501, 507, 511, 511) },
    };

    /// <summary>An inclusive pixel rectangle, y from the bottom row.</summary>
    public readonly record struct RectInt(int x0, int y0, int x1, int y1);

    [Theory]
    [MemberData(nameof(Segments))]
    public void TheDecalIsWhiteExactlyUnderTheSquareBrushAlongTheSegment(Vector2 p, Vector2 q, RectInt white)
    {
        _line.allPoints = [new Vector3(p, 0f), new Vector3(q, 0f)];
        _line.DrawTexture();
        Texture2D decal = _line.paintText!;
        var wrong = new List<string>();
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                bool inside = x >= white.x0 && x <= white.x1 && y >= white.y0 && y <= white.y1;
                Color expected = inside ? Color.white : new Color(0, 0, 0, 0);
                if (decal.GetPixel(x, y) != expected && wrong.Count < 5)
                    wrong.Add($"({x}, {y}) is {decal.GetPixel(x, y)}");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void TheLiveLineIsDrawnAfterEveryCameraWhileRecordingAndNotAfterAnAutomaticEnd()
    {
        var mirror = new SceneObject("second camera", typeof(Camera)).FindComponent<Camera>()!;
        mirror.targetTexture = new RenderTexture(640, 360, 24) { name = "second" };
        SceneObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(0, 0, 5);
        Pointer(480, 270, held: true);
        Pointer(960, 540, held: true);
        Pointer(1440, 810, held: true);

        DrawCommand[] frame = Device.lastFrame.ToArray();
        DrawCommand[] lines = frame.Where(c => c.kind == DrawCommandKind.Lines).ToArray();
        // Equal depths: the cameras render in the order they were enabled.
        Assert.Equal(["window", "second"], lines.Select(l => l.target?.name ?? "window"));
        // Two white segments in window pixels, y down, over the camera's objects.
        Assert.Equal(
            [new Vector2(480, 810), new Vector2(960, 540), new Vector2(960, 540), new Vector2(1440, 270)],
            lines[0].vertices.Select(v => v.position));
        Assert.All(lines[0].vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        Assert.True(Array.FindIndex(frame, c => c.kind == DrawCommandKind.Mesh && c.target == null) < Array.IndexOf(frame, lines[0]));

        Material line = frame.Last(c => c.kind == DrawCommandKind.UsePass).material!;
        Assert.Equal(PlayerDrawLine.LineShaderName, line.shader.name);
        Assert.Equal(ObjectFlags.HideAndDontSave, line.objectFlags);
        Assert.Equal((5, 10, 0, 0), (line.GetInt("_SrcBlend"), line.GetInt("_DstBlend"), line.GetInt("_Cull"), line.GetInt("_ZWrite")));

        _line.maxRecordCount = 2;
        Pointer(1500, 900, held: true);
        Assert.False(_line.isCanDraw);
        Assert.DoesNotContain(Device.lastFrame, c => c.kind is DrawCommandKind.Lines or DrawCommandKind.UsePass);
    }
}
