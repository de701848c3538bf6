/*
 * Two 32 x 32 images side by side fill a 64 x 32 target, the left one on the default UI material
 * and the right one on a grey shader. One test reads the colours back from a real window; the
 * other looks at the draw commands a headless device recorded. Both call UseGamePackage before
 * Shader.Find, and both build their images through Place.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>UI graphics drawn through their material on a real window.</summary>
public class UiMaterialWindowTests : ShaderTest
{
    [Fact]
    public void AnImageWithTheGreyMaterialDrawsGreyAndItsNeighbourKeepsItsColour()
    {
        UseGamePackage();
        Texture2D shot = WindowRun.On(64, 32, device =>
        {
            var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));
            Image normal = Place(canvas, new Vector2(0, 0));
            Image grey = Place(canvas, new Vector2(32, 0));
            normal.color = grey.color = new Color(1, 0, 0, 1);
            // Copying the material before changing its shader leaves the shared default alone,
            // which the neighbour still draws with.
            var greyMaterial = new Material(grey.material) { shader = Shader.Find("MARLO/UI/Default_Gray")! };
            grey.material = greyMaterial;
            Assert.Same(Graphic.defaultGraphicMaterial, normal.material);
            Assert.Equal("Engine/UI", normal.material.shader.name);

            device.BeginFrame();
            RenderPipeline.Render(device);
            Texture2D pixels = device.ReadPixels();
            device.EndFrame();
            return pixels;
        });

        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)shot.GetPixel(16, 16));
        Color32 g = shot.GetPixel(48, 16);
        // 76 is 0.299 x 255, the usual luma weight of red; one step of rounding is allowed, but
        // the three channels must agree exactly.
        Assert.True(Math.Abs(g.r - 76) <= 1 && g.r == g.g && g.g == g.b, "expected the grey of red (76), got " + g);
    }

    [Fact]
    public void TheRecordingShowsWhichMaterialAQuadWasDrawnWith()
    {
        UseGamePackage();
        using var device = new HeadlessDevice(64, 32);
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));
        Image normal = Place(canvas, new Vector2(0, 0));
        Image grey = Place(canvas, new Vector2(32, 0));
        grey.material = new Material(Shader.Find("MARLO/UI/Default_Gray")!);

        device.BeginFrame();
        RenderPipeline.Render(device);
        device.EndFrame();

        DrawCommand[] quads = device.lastFrame.Where(c => c.kind == DrawCommandKind.Quads).ToArray();
        Assert.Equal(2, quads.Length);
        // A quad on the default material is recorded with a null material.
        Assert.Null(quads[0].material);
        Assert.Equal("MARLO/UI/Default_Gray", quads[1].material?.shader.name);
    }

    private static Image Place(SceneObject canvas, Vector2 position)
    {
        var obj = new SceneObject("image", typeof(LayoutRect));
        obj.transform.SetParent(canvas.transform, false);
        var rt = (LayoutRect)obj.transform;
        // With anchors and pivot at zero, position is the image's corner: x 32 covers 32..64, and
        // pixel 48 is its middle.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeOffset = new Vector2(32, 32);
        rt.anchorOffset = position;
        return obj.AttachComponent<Image>();
    }
}
