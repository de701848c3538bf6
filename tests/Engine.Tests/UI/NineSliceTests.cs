using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A bordered sprite drawn as nine pieces: the cuts of the rectangle and of the texture, the shrinking of the
/// borders in a rectangle too small for them, and the border read from template files.
/// </summary>
public class NineSliceTests : UiFixture
{
    // A 16 x 16 picture with the border left 4, bottom 2, right 6, top 3.
    private static Sprite Framed(Texture2D? texture = null, Rect? rect = null) =>
        Sprite.Create(texture ?? new Texture2D(16, 16), rect ?? new Rect(0, 0, 16, 16), Vector2.Zero, 100f, new Vector4(4, 2, 6, 3));

    private Image Picture(Sprite sprite, float width, float height, ImageDrawMode mode = ImageDrawMode.NineSlice)
    {
        Image image = Add<Image>(CanvasObject, "picture", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), Vector2.Zero);
        image.sprite = sprite;
        image.drawMode = mode;
        return image;
    }

    private static (float[] Xs, float[] Ys) Positions(UIMeshBuilder vh)
    {
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            xs.Add(vh.GetVertex(i).position.X);
            ys.Add(vh.GetVertex(i).position.Y);
        }
        return (xs.ToArray(), ys.ToArray());
    }

    public static TheoryData<float, float, int, float[], float[]> Rectangles => new()
    {
        // Room for every border: corners at their size, nine pieces.
        { 100, 50, 9, [0, 4, 94, 100], [0, 2, 47, 50] },
        // Five wide for ten pixels of border: both halve, the middle column vanishes, the rows keep theirs.
        { 5, 10, 6, [0, 2, 5], [0, 2, 7, 10] },
        // Too small both ways: only the four corners, each shrunk, meeting without crossing.
        { 5, 2.5f, 4, [0, 2, 5], [0, 1, 2.5f] },
        // Exactly the borders: no middle pieces.
        { 10, 5, 4, [0, 4, 10], [0, 2, 5] },
        { 0, 0, 0, [], [] },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void TheNinePiecesCutTheRectangleAtTheBorders(float width, float height, int quads, float[] xs, float[] ys)
    {
        UIMeshBuilder vh = Picture(Framed(), width, height).GetVertices();

        Assert.Equal(quads, vh.currentQuadCount);
        (float[] seenX, float[] seenY) = Positions(vh);
        Assert.Equal(xs, seenX);
        Assert.Equal(ys, seenY);
    }

    [Fact]
    public void TheCornersSampleTheBorderOfTheSpritesOwnRectangle()
    {
        // The sprite is the 16 x 16 square at (8, 8) of a 32 x 32 atlas.
        UIMeshBuilder vh = Picture(Framed(new Texture2D(32, 32), new Rect(8, 8, 16, 16)), 100, 50).GetVertices();

        // The first piece is the bottom-left corner: bottom left, top left, top right, bottom right.
        Assert.Equal(new Vector2(8 / 32f, 8 / 32f), vh.GetVertex(0).uv0);
        Assert.Equal(new Vector2(12 / 32f, 10 / 32f), vh.GetVertex(2).uv0);
        // The last is the top-right corner, ending at the rectangle's far corner.
        int last = vh.currentVertCount - 4;
        Assert.Equal(new Vector2(18 / 32f, 21 / 32f), vh.GetVertex(last).uv0);
        Assert.Equal(new Vector2(24 / 32f, 24 / 32f), vh.GetVertex(last + 2).uv0);
        Assert.Equal(new Vector3(100, 50, 0), vh.GetVertex(last + 2).position);
    }

    [Fact]
    public void APlainSpriteOrTheStretchedModeDrawsOneQuad()
    {
        var plain = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), Vector2.Zero);
        Assert.Equal(1, Picture(plain, 100, 50).GetVertices().currentQuadCount);

        Image stretched = Picture(Framed(), 100, 50, ImageDrawMode.Stretched);
        Assert.Equal(1, stretched.GetVertices().currentQuadCount);
        stretched.drawMode = ImageDrawMode.NineSlice;
        Assert.Equal(9, stretched.GetVertices().currentQuadCount);
    }

    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(8, 0, 9, 0)] // left and right together wider than the picture
    [InlineData(0, 10, 0, 7)] // bottom and top together higher
    public void ABorderThatDoesNotFitIsRefused(float left, float bottom, float right, float top)
    {
        var e = Assert.Throws<ArgumentException>(() =>
            Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), Vector2.Zero, 100f, new Vector4(left, bottom, right, top)));
        Assert.Contains("border", e.Message);
    }

    [Fact]
    public void ATemplateGivesAnImageABorderedSpriteAndTheNineSliceMode()
    {
        string package = Directory.CreateTempSubdirectory("kestrine-nine-slice-").FullName;
        try
        {
            string ui = Directory.CreateDirectory(Path.Combine(package, "Resources", "ui")).FullName;
            File.WriteAllBytes(Path.Combine(ui, "frame.png"), new Texture2D(24, 20).EncodeToPNG());
            File.WriteAllText(Path.Combine(ui, "Framed.json"), """
                { "name": "Framed", "layoutRect": {}, "components": [ { "type": "Image", "fields": {
                    "sprite": { "texture": "Resources/ui/frame.png", "border": [5, 4, 7, 6] }, "drawMode": "NineSlice" } } ],
                  "children": [ { "name": "plain", "layoutRect": {}, "components": [ { "type": "Image", "fields": {
                    "sprite": { "texture": "Resources/ui/frame.png", "pivot": [0, 0] } } } ] } ] }
                """);
            File.WriteAllText(Path.Combine(ui, "BadBorder.json"), """
                { "name": "BadBorder", "layoutRect": {}, "components": [ { "type": "Image", "fields": {
                    "sprite": { "texture": "Resources/ui/frame.png", "border": [20, 0, 20, 0] } } } ] }
                """);
            Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(package, "data") });

            SceneObject framed = Resources.Load("ui/Framed")!;
            Image image = framed.FindComponent<Image>()!;
            Assert.Equal(ImageDrawMode.NineSlice, image.drawMode);
            Assert.Equal(new Vector4(5, 4, 7, 6), image.sprite!.border);
            Assert.Equal(new Rect(0, 0, 24, 20), image.sprite.rect);
            Image plain = framed.transform.Find("plain")!.FindComponent<Image>()!;
            Assert.Equal((Vector4.Zero, Vector2.Zero, ImageDrawMode.Stretched), (plain.sprite!.border, plain.sprite.normalizedPivot, plain.drawMode));

            var e = Assert.ThrowsAny<Exception>(() => Resources.Load("ui/BadBorder"));
            Assert.Contains("border", e.ToString());
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }
}
