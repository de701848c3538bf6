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
/// A view of the scene. Enabled cameras render in order of <see cref="depth"/> before the UI overlay;
/// so far rendering a camera means clearing the image to its background colour.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color backgroundColor { get; set; } = Color.FromBytes(49, 77, 121, 5);

    /// <summary>Cameras with a higher depth render later.</summary>
    public float depth { get; set; }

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

    /// <summary>Draws this camera's view into the device's image.</summary>
    public void Render(IGraphicsDevice device)
    {
        if (clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            device.Clear(backgroundColor);
    }
}
