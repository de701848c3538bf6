using Engine.Rendering;

namespace Engine;

/// <summary>What a camera does to the image before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>No sky is drawn yet; behaves as <see cref="SolidColor"/>.</summary>
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view of the scene. Enabled cameras render in order of <see cref="depth"/> before the UI overlay, into
/// their <see cref="targetTexture"/> or the window; so far rendering a camera means clearing the image to
/// its background colour. The <see cref="IImageEffect"/> components on its object then rework the picture
/// in component order, each reading the one before's result from a pooled texture.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();
    private readonly List<IImageEffect> _effects = new();

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color backgroundColor { get; set; } = Color.FromBytes(49, 77, 121, 5);

    /// <summary>Cameras with a higher depth render later.</summary>
    public float depth { get; set; }

    /// <summary>Where the camera renders; null is the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The size of what the camera renders into, in pixels.</summary>
    public int pixelWidth => targetTexture?.width ?? Graphics.device?.width ?? Screen.width;

    public int pixelHeight => targetTexture?.height ?? Graphics.device?.height ?? Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in Enabled)
            {
                if (c.CompareTag("MainCamera"))
                    return c;
            }
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Enabled;

    public static int allCamerasCount => Enabled.Count;

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
            Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>Renders the camera once now, into its target, whether or not it is enabled; the active target is kept.</summary>
    public void Render()
    {
        GraphicsDevice device = Graphics.RequireDevice();
        RenderTexture? previous = device.target;
        Render(device);
        device.SetRenderTarget(previous);
    }

    /// <summary>Draws this camera's view into its target on the device, then runs its image effects.</summary>
    public void Render(IGraphicsDevice device)
    {
        _effects.Clear();
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IImageEffect effect and Behaviour { isActiveAndEnabled: true })
                _effects.Add(effect);
        }
        if (_effects.Count == 0)
        {
            device.SetRenderTarget(targetTexture);
            DrawView(device);
            return;
        }
        int w = pixelWidth, h = pixelHeight;
        RenderTexture source = RenderTexture.GetTemporary(w, h, 24);
        device.SetRenderTarget(source);
        DrawView(device);
        for (int i = 0; i < _effects.Count; i++)
        {
            RenderTexture? destination = i == _effects.Count - 1 ? targetTexture : RenderTexture.GetTemporary(w, h);
            _effects[i].OnRenderImage(source, destination);
            RenderTexture.ReleaseTemporary(source);
            if (destination == null)
                break;
            source = destination;
        }
        device.SetRenderTarget(targetTexture);
    }

    private void DrawView(IGraphicsDevice device)
    {
        if (clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            device.Clear(backgroundColor);
    }
}
