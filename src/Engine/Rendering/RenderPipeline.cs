using Engine.UI;

namespace Engine.Rendering;

/// <summary>The drawing of one frame: the cameras in depth order, then the UI canvases over the window.</summary>
public static class RenderPipeline
{
    private static readonly List<Camera> Cameras = new();

    /// <summary>Image shown where no camera renders.</summary>
    public static Color emptyColor { get; set; } = Color.black;

    public static void Render(IGraphicsDevice device)
    {
        Cameras.Clear();
        bool windowDrawn = false;
        IReadOnlyList<Camera> all = Camera.allCameras;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].isActiveAndEnabled)
            {
                Cameras.Add(all[i]);
                windowDrawn |= all[i].targetTexture == null;
            }
        }
        SceneLook.Apply();
        // The sun's shadow map first: every camera's lit shaders read it.
        if (device is GraphicsDevice gd)
            SunShadows.Render(gd);
        if (!windowDrawn)
            device.Clear(emptyColor);
        // Stable by depth: equal depths keep the order in which the cameras were enabled.
        for (int i = 1; i < Cameras.Count; i++)
        {
            Camera c = Cameras[i];
            int j = i - 1;
            for (; j >= 0 && Cameras[j].depth > c.depth; j--)
                Cameras[j + 1] = Cameras[j];
            Cameras[j + 1] = c;
        }
        for (int i = 0; i < Cameras.Count; i++)
        {
            try
            {
                Cameras[i].Render(device);
            }
            catch (TextureRefusedException e)
            {
                // A target the device cannot hold ends that camera, not the frame (nor the run).
                Cameras[i].enabled = false;
                device.SetRenderTarget(null);
                ConsoleLog.LogError("camera '" + Cameras[i].name + "' is turned off: " + e.Message);
            }
        }
        // The UI overlays the window, whatever the last camera drew into.
        device.SetRenderTarget(null);
        CanvasDrawing.Render(device);
    }
}
