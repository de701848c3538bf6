using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the root canvases over the cameras' image: each canvas's hierarchy depth first in sibling order,
/// every active graphic's vertices taken to window pixels and sent to the device with the graphic's
/// material, one draw per run of quads that sample the same texture. Inactive objects and disabled graphics are skipped with their
/// children. Runs in the render step of the frame, allocation-free once the buffers have grown.
/// </summary>
public static class CanvasDrawing
{
    private static readonly List<Canvas> Roots = new();

    /// <summary>Graphics drawn in the last call of <see cref="Render"/>.</summary>
    public static int graphicsDrawn { get; private set; }

    public static void Render(IGraphicsDevice device)
    {
        graphicsDrawn = 0;
        LayoutPass.RebuildPending();
        Canvas.GetRootsInDrawOrder(Roots);

        int width = device.width, height = device.height;
        for (int r = 0; r < Roots.Count; r++)
        {
            Canvas canvas = Roots[r];
            canvas.FitScreen(width, height);
            float s = canvas.scaleFactor;
            Matrix4x4 toScreen = Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f);
            Rect? clip = RectClip.Narrow(null, canvas.transform);
            DrawComponents(canvas.transform, toScreen, device, height, clip);
            DrawChildren(canvas.transform, toScreen, device, height, clip);
        }
        device.SetClip(null);
    }

    private static void DrawChildren(Transform parent, in Matrix4x4 parentToScreen, IGraphicsDevice device, int height, Rect? clip)
    {
        List<Transform> children = parent._children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            SceneObject obj = child.sceneObject;
            if (!obj.activeInTree || obj.IsDestroyed)
                continue;
            Matrix4x4 toScreen = child.localMatrix * parentToScreen;
            Rect? childClip = RectClip.Narrow(clip, child);
            DrawComponents(child, toScreen, device, height, childClip);
            DrawChildren(child, toScreen, device, height, childClip);
        }
    }

    private static void DrawComponents(Transform t, in Matrix4x4 toScreen, IGraphicsDevice device, int height, Rect? clip)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled)
            {
                g.clipRect = clip is Rect c ? Clip.ToWindow(c, height) : null;
                DrawGraphic(g, toScreen, device, height);
            }
        }
    }

    private static void DrawGraphic(Graphic graphic, in Matrix4x4 toScreen, IGraphicsDevice device, int height)
    {
        UIMeshBuilder vh = graphic.GetVertices();
        int quads = vh.currentQuadCount;
        if (quads == 0)
            return;
        graphicsDrawn++;
        device.SetClip(graphic.clipRect);
        Texture2D? main = graphic.mainTexture;
        // The default material is the device's own quad drawing; any other goes through its shader.
        Material? material = graphic.materialForRendering;
        if (ReferenceEquals(material, Graphic.defaultGraphicMaterial))
            material = null;
        ScreenVertices screen = graphic.screenVertices ??= new ScreenVertices();
        if (!screen.IsFor(vh, toScreen, height, main))
            screen.Fill(vh, toScreen, height, main);
        int start = 0;
        foreach ((Texture2D? texture, int end) in screen.runs)
        {
            device.DrawQuads(texture, material, screen.vertices.AsSpan(start, end - start));
            start = end;
        }
    }
}
