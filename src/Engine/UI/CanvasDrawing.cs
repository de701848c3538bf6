using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the root canvases over the cameras' image: each canvas's hierarchy depth first in sibling order,
/// every active graphic's vertices taken to window pixels and sent to the device with the graphic's
/// material. The quads are gathered and drawn in as few runs of one texture as keep the picture the same
/// (see <see cref="CanvasBatches"/>); a mask's stencil steps end a gathering. Inactive objects and disabled
/// graphics are skipped with their children. Runs in the render step of the frame, allocation-free once the buffers have grown.
/// </summary>
public static class CanvasDrawing
{
    private static readonly List<Canvas> Roots = new();
    private static readonly CanvasBatches Batches = new();

    /// <summary>Graphics drawn in the last call of <see cref="Render"/>.</summary>
    public static int graphicsDrawn { get; private set; }

    public static void Render(IGraphicsDevice device)
    {
        graphicsDrawn = 0;
        Batches.BeginFrame();
        LayoutPass.RebuildPending();
        Canvas.GetRootsInDrawOrder(Roots);

        int width = device.width, height = device.height;
        for (int r = 0; r < Roots.Count; r++)
        {
            Canvas canvas = Roots[r];
            canvas.FitScreen(width, height);
            float s = canvas.scaleFactor;
            Matrix4x4 toScreen = Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f);
            SubtreeRules rules = SubtreeRulesOf.Of(canvas.transform);
            Rect? clip = Narrow(null, canvas.transform, rules);
            float alpha = (rules & SubtreeRules.Group) != 0 ? UIGroup.Narrow(1f, canvas.transform) : 1f;
            DrawObject(canvas.transform, toScreen, device, height, clip, alpha, rules);
        }
        Batches.Flush(device);
        Batches.EndFrame();
        device.SetClip(null);
        device.SetStencil(StencilStep.Off, 0);
        _maskDepth = 0;
    }

    private static int _maskDepth;

    private static void DrawChildren(Transform parent, in Matrix4x4 parentToScreen, IGraphicsDevice device, int height, Rect? clip, float alpha)
    {
        List<Transform> children = parent._children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            SceneObject obj = child.sceneObject;
            if (!obj.activeInTree || obj.IsDestroyed)
                continue;
            SubtreeRules rules = SubtreeRulesOf.Of(child);
            float childAlpha = (rules & SubtreeRules.Group) != 0 ? UIGroup.Narrow(alpha, child) : alpha;
            // A group faded out draws nothing of its subtree.
            if (childAlpha <= 0f)
                continue;
            Matrix4x4 toScreen = UiMatrices.ChildToWorld(child, parentToScreen);
            Rect? childClip = Narrow(clip, child, rules);
            DrawObject(child, toScreen, device, height, childClip, childAlpha, rules);
        }
    }

    /// <summary>An object's graphics and then its children; under a picture mask, inside the stencil its picture marks.</summary>
    private static Rect? Narrow(Rect? clip, Transform t, SubtreeRules rules)
    {
        if ((rules & SubtreeRules.Clip) != 0)
            clip = RectClip.Narrow(clip, t);
        return (rules & SubtreeRules.Shape) != 0 ? ShapeMask.Narrow(clip, t) : clip;
    }

    private static void DrawObject(Transform t, in Matrix4x4 toScreen, IGraphicsDevice device, int height, Rect? clip, float alpha,
        SubtreeRules rules)
    {
        Graphic? shape = (rules & SubtreeRules.Shape) != 0 ? ShapeMask.ShapeOf(t) : null;
        if (shape == null)
        {
            DrawComponents(t, toScreen, device, height, clip, alpha, null);
            DrawChildren(t, toScreen, device, height, clip, alpha);
            return;
        }
        int depth = ++_maskDepth;
        bool shown = shape.FindComponent<ShapeMask>()!.showShape;
        SetStencil(device, shown ? StencilStep.Grow : StencilStep.GrowHidden, depth);
        DrawOne(shape, toScreen, device, height, clip, alpha);
        SetStencil(device, StencilStep.Inside, depth);
        DrawComponents(t, toScreen, device, height, clip, alpha, shape);
        DrawChildren(t, toScreen, device, height, clip, alpha);
        SetStencil(device, StencilStep.Shrink, depth);
        DrawOne(shape, toScreen, device, height, clip, alpha);
        _maskDepth--;
        SetStencil(device, _maskDepth == 0 ? StencilStep.Off : StencilStep.Inside, _maskDepth);
    }

    /// <summary>What is queued is drawn under the stencil use it was queued with.</summary>
    private static void SetStencil(IGraphicsDevice device, StencilStep step, int depth)
    {
        Batches.Flush(device);
        device.SetStencil(step, depth);
    }

    private static void DrawComponents(Transform t, in Matrix4x4 toScreen, IGraphicsDevice device, int height, Rect? clip, float alpha, Graphic? skip)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled && !ReferenceEquals(g, skip))
                DrawOne(g, toScreen, device, height, clip, alpha);
        }
    }

    private static void DrawOne(Graphic g, in Matrix4x4 toScreen, IGraphicsDevice device, int height, Rect? clip, float alpha)
    {
        g.clipRect = clip is Rect c ? Clip.ToWindow(c, height) : null;
        DrawGraphic(g, toScreen, device, height, alpha);
    }

    private static void DrawGraphic(Graphic graphic, in Matrix4x4 toScreen, IGraphicsDevice device, int height, float alpha)
    {
        UIMeshBuilder vh = graphic.GetVertices();
        int quads = vh.currentQuadCount;
        if (quads == 0)
            return;
        graphicsDrawn++;
        Texture? main = graphic.drawnTexture;
        // The default material is the device's own quad drawing; any other goes through its shader.
        Material? material = graphic.materialForRendering;
        if (ReferenceEquals(material, Graphic.defaultGraphicMaterial))
            material = null;
        Color tint = graphic.drawTint;
        tint.a *= alpha;
        ScreenVertices screen = graphic.screenVertices ??= new ScreenVertices();
        if (!screen.IsFor(vh, toScreen, height, main, tint))
        {
            // Vertices still waiting to be drawn must not change under the batch that holds them.
            if (screen.pendingBatch == Batches.currentBatch)
                Batches.Flush(device);
            screen.Fill(vh, toScreen, height, main, tint);
        }
        Batches.Add(screen, material, graphic.clipRect);
    }

    /// <summary>False draws every graphic in the given order, one draw per run of one texture, as before batching (for comparisons).</summary>
    internal static bool reorderForBatching
    {
        get => !Batches.keepOrder;
        set => Batches.keepOrder = !value;
    }

    /// <summary>Runs of quads and runs of one kind the device was given in the last <see cref="Render"/>.</summary>
    public static (int Runs, int Kinds) lastBatching => (Batches.runsDrawn, Batches.kindsDrawn);
}
