using System.Reflection;

namespace Engine;

/// <summary>
/// Something a camera draws. A renderer is visible while at least one camera drew it in its last
/// render (its layer in the camera's culling mask, its bounds in the camera's view); when that starts and
/// stops, the components of its object get OnEnterView and OnLeaveView.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> All = new();
    private readonly List<Camera> _seenBy = new(2);
    private Material? _material;
    private Material? _instance;
    private bool _enabled = true;

    protected Renderer() => All.Add(this);

    internal static IReadOnlyList<Renderer> all => All;

    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
                ForgetAllCameras();
        }
    }

    /// <summary>The material drawn with; shared, so a change shows on every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>
    /// This renderer's own material: on first read a copy of the shared one is made and drawn with from then
    /// on, so changing it leaves the other renderers that share the original alone. Setting it takes the
    /// given material as this renderer's own.
    /// </summary>
    public Material? material
    {
        get
        {
            if (_material != null && !ReferenceEquals(_material, _instance))
                _material = _instance = new Material(_material) { name = _material.name + " (Instance)" };
            return _material;
        }
        set => _material = _instance = value;
    }

    public Material[] sharedMaterials
    {
        get => _material == null ? [] : [_material];
        set => _material = value.Length > 0 ? value[0] : null;
    }

    /// <summary>True while some camera drew it in its last render.</summary>
    public bool isVisible => _seenBy.Count > 0;

    /// <summary>The world-space box around what it draws.</summary>
    public abstract Bounds bounds { get; }

    internal bool drawable => _enabled && !_destroyed && sceneObject.activeInTree;

    /// <summary>Draws through the device with the camera's view and projection.</summary>
    internal abstract void Draw(Rendering.GraphicsDevice device, in Rendering.ViewProjection view);

    /// <summary>True for renderers drawn after the opaque ones, back to front within <see cref="drawOrder"/> (particles, world sprites).</summary>
    internal virtual bool seeThrough => false;

    /// <summary>See-through renderers with a lower order draw first.</summary>
    internal virtual int drawOrder => 0;

    /// <summary>When set, it is drawn into the sun's shadow map and casts a shadow.</summary>
    public bool castsShadows { get; set; }

    /// <summary>Draws its depth as the sun sees it, through the shadow material.</summary>
    internal virtual void DrawShadow(Rendering.GraphicsDevice device, Material depthMaterial, in Rendering.ViewProjection lightView) { }

    /// <summary>Notes whether the camera saw it in this render, calling the components when that changes visibility.</summary>
    internal void SetSeenBy(Camera camera, bool seen)
    {
        int i = _seenBy.IndexOf(camera);
        if (seen == i >= 0)
            return;
        if (seen)
        {
            _seenBy.Add(camera);
            if (_seenBy.Count == 1)
                Notify("OnEnterView");
        }
        else
        {
            _seenBy.RemoveAt(i);
            if (_seenBy.Count == 0)
                Notify("OnLeaveView");
        }
    }

    internal static void ForgetCamera(Camera camera)
    {
        for (int i = 0; i < All.Count; i++)
            All[i].SetSeenBy(camera, false);
    }

    private void ForgetAllCameras()
    {
        while (_seenBy.Count > 0)
            SetSeenBy(_seenBy[^1], false);
    }

    protected override void OnDestroy()
    {
        _seenBy.Clear();
        All.Remove(this);
    }

    private void Notify(string method)
    {
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c._destroyed || MethodCache.Find(c.GetType(), method) is not MethodInfo m)
                continue;
            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ConsoleLog.LogException(e.InnerException);
            }
        }
    }
}
