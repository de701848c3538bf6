using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>What a camera does to the image before it draws.</summary>
public enum CameraClear
{
    /// <summary>A sky: from the horizon colour at the bottom of the image up to the camera's background colour.</summary>
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view of the scene. Enabled cameras render in order of <see cref="depth"/> before the UI overlay, into
/// their <see cref="targetTexture"/> or the window: the image is cleared as <see cref="clearFlags"/> say,
/// the renderers whose layer is in <see cref="cullingMask"/> and whose bounds it sees are drawn, the
/// <see cref="IPostRender"/> components on its object and then the <see cref="ScenePostRender"/> hooks draw
/// over them, and the <see cref="IImageEffect"/> components then rework the picture in component order, each
/// reading the one before's result from a pooled texture.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();
    private readonly List<IImageEffect> _effects = new();
    private readonly List<Renderer> _seeThrough = new();

    public CameraClear clearFlags { get; set; } = CameraClear.SolidColor;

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

    public bool orthographic { get; set; }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>The layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Stored for scripts; this renderer has no occlusion culling.</summary>
    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>
    /// When set, a camera with image effects renders into half-float textures for them, so that the effects
    /// see colours past 1; what it finally draws into keeps its own format.
    /// </summary>
    public bool allowHDR { get; set; }

    /// <summary>
    /// When set and <see cref="RenderQuality.antiAliasing"/> asks for it, a camera with image effects draws
    /// its view multisampled (the window is multisampled from its opening when the hardware gives it).
    /// </summary>
    public bool allowMSAA { get; set; }

    /// <summary>Colour at the bottom of the sky drawn for <see cref="CameraClear.Skybox"/>.</summary>
    public Color horizonColor { get; set; } = new(0.78f, 0.86f, 0.92f, 1f);

    public float aspect => pixelHeight == 0 ? 1f : pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space: the camera at the origin looking down +z, y up.</summary>
    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;

    public Matrix4x4 projectionMatrix => orthographic
        ? ViewProjection.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : ViewProjection.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>A point in the world in target pixels from the bottom left, with its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector4 c = Vector4.Transform(new Vector4(position, 1f), worldToCameraMatrix * projectionMatrix);
        float w = c.W == 0f ? 1f : c.W;
        Vector3 eye = Vector3.Transform(position, worldToCameraMatrix);
        return new Vector3((c.X / w + 1f) * 0.5f * pixelWidth, (c.Y / w + 1f) * 0.5f * pixelHeight, eye.Z);
    }

    /// <summary>
    /// The ray from the camera through a point in target pixels from the bottom left (as <see cref="Input.mousePosition"/>
    /// gives it), starting on the near plane; what lies under that pixel is the first thing along it.
    /// </summary>
    public Ray RayThroughScreenPoint(Vector3 screenPoint)
    {
        if (!Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out Matrix4x4 toWorld))
            return new Ray(transform.position, transform.forward);
        float x = screenPoint.X / MathF.Max(pixelWidth, 1) * 2f - 1f, y = screenPoint.Y / MathF.Max(pixelHeight, 1) * 2f - 1f;
        Vector4 near = Vector4.Transform(new Vector4(x, y, -1f, 1f), toWorld);
        Vector4 far = Vector4.Transform(new Vector4(x, y, 1f, 1f), toWorld);
        Vector3 from = new Vector3(near.X, near.Y, near.Z) / near.W, to = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(from, to - from);
    }

    public static IReadOnlyList<Camera> allCameras => Enabled;

    public static int allCamerasCount => Enabled.Count;

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
            Enabled.Add(this);
    }

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        Renderer.ForgetCamera(this);
    }

    protected override void OnDestroy() => Renderer.ForgetCamera(this);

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
        RenderTextureFormat format = allowHDR ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.Default;
        int samples = allowMSAA && RenderQuality.antiAliasing > 1 ? RenderQuality.antiAliasing : 1;
        RenderTexture source = RenderTexture.TakePooled(w, h, 24, format, samples);
        device.SetRenderTarget(source);
        DrawView(device);
        for (int i = 0; i < _effects.Count; i++)
        {
            RenderTexture? destination = i == _effects.Count - 1 ? targetTexture : RenderTexture.TakePooled(w, h, 0, format);
            _effects[i].OnFrameImage(source, destination);
            RenderTexture.ReturnPooled(source);
            if (destination == null)
                break;
            source = destination;
        }
        device.SetRenderTarget(targetTexture);
    }

    private void DrawView(IGraphicsDevice device)
    {
        switch (clearFlags)
        {
            case CameraClear.SolidColor:
                device.Clear(backgroundColor);
                break;
            case CameraClear.Skybox:
                device.Clear(backgroundColor);
                DrawSky(device);
                break;
            case CameraClear.Depth when device is GraphicsDevice d:
                d.ClearDepth();
                break;
        }
        if (device is GraphicsDevice gd)
            DrawRenderers(gd);
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPostRender hook and Behaviour { isActiveAndEnabled: true })
                hook.OnPostRender();
        }
        ScenePostRender.Run();
    }

    private void DrawRenderers(GraphicsDevice device)
    {
        var view = new ViewProjection(worldToCameraMatrix, projectionMatrix, transform.position, pixelWidth, pixelHeight);
        SceneLights.BeginView(cullingMask);
        IReadOnlyList<Renderer> renderers = Renderer.all;
        _seeThrough.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            bool seen = r.drawable && (cullingMask & (1 << r.sceneObject.layer)) != 0 && view.Sees(r.bounds);
            r.SetSeenBy(this, seen);
            if (seen && r.seeThrough)
                _seeThrough.Add(r);
            else if (seen)
                r.Draw(device, view);
        }
        SeeThroughDrawing.Draw(device, view, _seeThrough);
    }

    private void DrawSky(IGraphicsDevice device)
    {
        if (SceneLook.sky is SkyPictures sky && device is GraphicsDevice gd && sky.Draw(gd, worldToCameraMatrix, projectionMatrix, pixelWidth, pixelHeight))
            return;
        int w = pixelWidth, h = pixelHeight;
        Color32 top = backgroundColor, bottom = horizonColor;
        Span<Vertex> quad = stackalloc Vertex[4];
        quad[0] = new Vertex(new Vector2(0, 0), Vector2.Zero, top);
        quad[1] = new Vertex(new Vector2(w, 0), Vector2.Zero, top);
        quad[2] = new Vertex(new Vector2(w, h), Vector2.Zero, bottom);
        quad[3] = new Vertex(new Vector2(0, h), Vector2.Zero, bottom);
        device.DrawQuads(null, quad);
    }
}
