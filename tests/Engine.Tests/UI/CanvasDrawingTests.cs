/*
 * Checks the draw commands that a frame of small canvases yields, without a window. Tests build
 * graphics under CanvasObject, call DrawFrame and inspect the returned list, in which a clear
 * comes first and the quads follow from back to front. Bounds are in window pixels with y counted
 * downwards from the top. The later tests draw several frames in a row and watch counters, to show
 * that textures and vertices are reused until something changes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the headless device records for small canvases.</summary>
public class CanvasDrawingTests : UiFixture
{
    private static Texture2D Picture(int w, int h, string name)
    {
        var t = new Texture2D(w, h) { name = name };
        t.Fill(Color.red);
        return t;
    }

    [Fact]
    public void ACameraThenAPictureThenTextInHierarchyOrder()
    {
        var camera = new SceneObject("Main Camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.backgroundColor = Color.FromBytes(0x11, 0x22, 0x33);
        Image picture = Stretch<Image>(CanvasObject, "picture");
        Texture2D texture = Picture(64, 32, "bg");
        picture.sprite = Sprite.Create(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        Text text = Add<Text>(CanvasObject, "text", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 60), new(0, 10));
        text.text = "Kestrine 启动 OK";
        text.fontSize = 32;
        text.color = Color.white;
        // The next two images cover the whole canvas but must add no command: one has an inactive
        // object, the other a disabled component. The frame therefore holds just the clear, the
        // picture and the text.
        Image hidden = Stretch<Image>(CanvasObject, "hidden");
        hidden.sceneObject.SetActiveFlag(false);
        Image disabled = Stretch<Image>(CanvasObject, "disabled");
        disabled.enabled = false;

        IReadOnlyList<DrawCommand> frame = DrawFrame();

        Assert.Equal(3, frame.Count);
        Assert.Equal(DrawCommandKind.Clear, frame[0].kind);
        Assert.Equal(camera.backgroundColor, frame[0].color);

        DrawCommand image = frame[1];
        Assert.Same(texture, image.texture);
        Assert.Equal(new Rect(0, 0, 800, 600), image.bounds);
        // Top-left corner of the window shows the top-left of the picture: u 0, v 1 (v counts from the bottom).
        Vertex topLeft = image.vertices.OrderBy(v => v.position.X + v.position.Y).First();
        Assert.Equal(new Vector2(0, 1), topLeft.uv);

        DrawCommand glyphs = frame[2];
        Assert.Same(text.font.atlas.pages[0], glyphs.texture);
        // Spaces take a quad as well: the 14 characters of the string, two spaces included, give
        // 14 quads.
        Assert.Equal(text.text.Length, glyphs.quadCount);
        Assert.All(glyphs.vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        // The line sits in the 60-pixel strip 10 pixels above the bottom of the window.
        Assert.InRange(glyphs.bounds.yMin, 600 - 70, 600 - 10);
        Assert.InRange(glyphs.bounds.yMax, 600 - 70, 600 - 10);
    }

    [Fact]
    public void WithoutACameraTheImageIsClearedToBlackAndPlainImagesAreWhiteQuads()
    {
        Image plain = Add<Image>(CanvasObject, "plain", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero);
        plain.color = Color.green;
        IReadOnlyList<DrawCommand> frame = DrawFrame();
        Assert.Equal(Color.black, frame[0].color);
        // An image without a sprite draws with no texture, so its colour reaches the screen
        // through the vertices alone.
        Assert.Null(frame[1].texture);
        Assert.All(frame[1].vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
    }

    [Fact]
    public void SiblingOrderAndSortingOrderDecideWhatIsDrawnOnTop()
    {
        Image a = Stretch<Image>(CanvasObject, "a");
        Image b = Stretch<Image>(CanvasObject, "b");
        Image child = Stretch<Image>(a.sceneObject, "a.child");
        var overlay = new SceneObject("Overlay", typeof(LayoutRect), typeof(Canvas));
        overlay.FindComponent<Canvas>()!.sortingOrder = 10;
        Image top = Stretch<Image>(overlay, "top");
        var under = new SceneObject("Under", typeof(LayoutRect), typeof(Canvas));
        under.FindComponent<Canvas>()!.sortingOrder = -1;
        Image bottom = Stretch<Image>(under, "bottom");
        // Each image gets its own red value, which serves as a label that QuadShades reads back
        // from the vertices.
        foreach (var (image, shade) in new[] { (a, 1), (b, 2), (child, 3), (top, 4), (bottom, 5) })
            image.color = Color.FromBytes((byte)shade, 0, 0);

        // Canvases go by sortingOrder: -1 first, 10 last. Inside a canvas a parent is drawn before
        // its children and a whole subtree before the next sibling, so a, a.child, b reads 1, 3,
        // 2.
        Assert.Equal(new[] { 5, 1, 3, 2, 4 }, QuadShades(DrawFrame()));

        // Moving b to the front of the sibling list draws it first, underneath a and its child.
        b.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { 5, 2, 1, 3, 4 }, QuadShades(DrawFrame()));
    }

    [Fact]
    public void PreservingTheAspectFitsThePictureInsideTheRectangle()
    {
        Image wide = Add<Image>(CanvasObject, "wide", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero);
        wide.sprite = Sprite.Create(Picture(50, 50, "square"), new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f));
        // Without preserveAspect the picture is stretched over the full rectangle: 200 by 100
        // centred in 800 by 600 starts at (300, 250).
        Assert.Equal(new Rect(300, 250, 200, 100), DrawFrame().Last().bounds);

        wide.preserveAspect = true;
        // The 50 by 50 sprite can grow by 4 in width but only by 2 in height. The smaller factor
        // wins, giving 100 by 100, and centring moves the left edge from 300 to 350.
        Assert.Equal(new Rect(350, 250, 100, 100), DrawFrame().Last().bounds);
    }

    [Fact]
    public void AGraphicAddedToAPlainObjectGivesItALayoutRectangle()
    {
        var obj = new SceneObject("plain");
        obj.transform.SetParent(CanvasObject.transform, false);
        // Attaching the graphic replaces the object's transform, so obj.transform must be read
        // again afterwards.
        Image image = obj.AttachComponent<Image>();
        Assert.IsType<LayoutRect>(obj.transform);
        Assert.Same(obj.transform, image.layoutRect);
        Assert.Single(DrawFrame(), c => c.kind == DrawCommandKind.Quads);
    }

    /// <summary>
    /// Neighbouring quads may share one command, so the vertices of each command are split into
    /// groups of four and the first of each group stands for its quad. The result does not depend
    /// on how quads were grouped.
    /// </summary>
    private static int[] QuadShades(IReadOnlyList<DrawCommand> frame) =>
        frame.Where(c => c.kind == DrawCommandKind.Quads).SelectMany(c => c.vertices.Where((_, i) => i % 4 == 0)).Select(v => (int)v.color.r).ToArray();

    [Fact]
    public void TexturesUploadOnceAndAgainOnlyAfterAChange()
    {
        Image picture = Stretch<Image>(CanvasObject, "picture");
        Texture2D texture = Picture(8, 8, "small");
        picture.sprite = Sprite.Create(texture, new Rect(0, 0, 8, 8), Vector2.Zero);

        DrawFrame();
        // The first frame may upload more than this picture, so later counts are compared with
        // this value and not with a fixed number.
        int afterFirst = Device.textureUploads;
        DrawFrame();
        DrawFrame();
        Assert.Equal(afterFirst, Device.textureUploads);

        // Changing a single pixel must lead to one further upload at the next draw.
        texture.SetPixel(0, 0, Color.blue);
        DrawFrame();
        Assert.Equal(afterFirst + 1, Device.textureUploads);
    }

    [Fact]
    public void VerticesAreRebuiltOnlyWhenChangedOrWhenTheRectangleChanges()
    {
        CountingGraphic g = Add<CountingGraphic>(CanvasObject, "g", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        DrawFrame();
        DrawFrame();
        // Two frames were drawn but the mesh was built once; the second frame reused it.
        Assert.Equal(1, g.Populated);

        g.color = Color.red;
        DrawFrame();
        Assert.Equal(2, g.Populated);

        g.layoutRect.sizeOffset = new Vector2(20, 10);
        DrawFrame();
        Assert.Equal(3, g.Populated);
        // Only the change of size is counted: the initial placement did not raise the callback,
        // nor did the change of colour.
        Assert.Equal(1, g.DimensionChanges);

        // Moving the rectangle moves its quad without rebuilding it.
        g.layoutRect.anchorOffset = new Vector2(100, 0);
        Rect moved = DrawFrame().Last().bounds;
        Assert.Equal(3, g.Populated);
        // The centre moves from x 400 to 500, so a width of 20 starts at 490; a height of 10
        // around 300 starts at 295.
        Assert.Equal(new Rect(490, 295, 20, 10), moved);
    }

    /// <summary>
    /// Counts mesh builds and resize callbacks, so a test can tell reused vertices from rebuilt
    /// ones that look the same.
    /// </summary>
    public sealed class CountingGraphic : Graphic
    {
        public int Populated;
        public int DimensionChanges;

        protected override void OnBuildMesh(UIMeshBuilder vh)
        {
            Populated++;
            // The base call still produces the quad; without it there would be no bounds to check
            // after the move.
            base.OnBuildMesh(vh);
        }

        protected override void OnLayoutRectResized() => DimensionChanges++;
    }
}
