// UI: canvases, graphics, images and texts with their vertices, drawn through the rendering device. Uses Scene,
// Rendering (text layout, materials, sprites), Math, Content (scene values) and its own Layout and Clipping.

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The base of everything a canvas draws: a colour, whether pointer rays hit it, and a vertex list in the
/// local space of its LayoutRect that is rebuilt only when marked dirty or when the rectangle changed.
/// A subclass fills the list in <see cref="OnBuildMesh"/>; this base draws its rectangle in its colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static Material? _defaultGraphicMaterial;

    private readonly UIMeshBuilder _vertices = new();
    private Material? _material;
    private Color _color = Color.white;
    private bool _meshChanged = true;
    private bool _hasMesh;
    private Rect _meshRect;

    /// <summary>Tints every vertex; a change rebuilds the vertices.</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            MarkMeshChanged();
        }
    }

    /// <summary>Whether pointer rays stop at this graphic.</summary>
    public virtual bool takesPointer { get; set; } = true;

    /// <summary>
    /// Multiplies the colour of every vertex as the graphic is drawn, without rebuilding the vertices: the
    /// state colours of controls go here, so that the graphic's own colour stays what was set.
    /// </summary>
    public Color drawTint { get; set; } = Color.white;

    /// <summary>What the canvas samples for quads that name no texture; <see cref="mainTexture"/> unless a graphic draws a render texture.</summary>
    internal virtual Texture? drawnTexture => mainTexture;

    /// <summary>
    /// The window-pixel rectangle (y down) the masks above this graphic clip its drawing to, null when none
    /// does; set by the canvas renderer each time it draws the graphic.
    /// </summary>
    public Rect? clipRect { get; internal set; }

    /// <summary>The canvas's copy of the vertices in window pixels, made again when they or the graphic's place change.</summary>
    internal ScreenVertices? screenVertices { get; set; }

    public LayoutRect layoutRect => transform as LayoutRect
        ?? throw new InvalidOperationException(GetType().Name + " on '" + name + "' needs a LayoutRect");

    /// <summary>The canvas that draws this graphic: the nearest one among its parents (or on itself).</summary>
    public Canvas? canvas => Canvas.Of(transform);

    /// <summary>The material every graphic draws with unless it is given its own: the "Engine/UI" shader.</summary>
    public static Material defaultGraphicMaterial =>
        _defaultGraphicMaterial ??= new Material(Shader.Find("Engine/UI")!) { name = "Default UI Material", objectFlags = ObjectFlags.DontSave };

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The material the graphic draws with; setting null goes back to <see cref="defaultMaterial"/>.</summary>
    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            MarkMaterialChanged();
        }
    }

    /// <summary>The material handed to the device when the graphic is drawn.</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The texture the graphic's quads sample unless a quad names its own; null samples white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>True until the vertices are rebuilt.</summary>
    public bool isMeshChanged => _meshChanged;

    public virtual void MarkAllChanged()
    {
        MarkLayoutChanged();
        MarkMeshChanged();
        MarkMaterialChanged();
    }

    /// <summary>The layout the graphic takes part in changed: the layout above it is rebuilt before the next drawing.</summary>
    public virtual void MarkLayoutChanged()
    {
        _meshChanged = true;
        if (_owner?.transform is LayoutRect rt)
            LayoutPass.MarkLayoutForRebuild(rt);
    }

    public virtual void MarkMeshChanged() => _meshChanged = true;

    public virtual void MarkMaterialChanged() { }

    /// <summary>The graphic's vertices, rebuilt first if they are dirty or the rectangle changed size or place.</summary>
    public UIMeshBuilder GetVertices()
    {
        Rect rect = layoutRect.rect;
        if (_hasMesh && !_meshChanged && rect == _meshRect)
            return _vertices;
        if (_hasMesh && rect != _meshRect)
            OnLayoutRectResized();
        _meshRect = rect;
        _hasMesh = true;
        _meshChanged = false;
        _vertices.Clear();
        OnBuildMesh(_vertices);
        MeshEffects.Apply(sceneObject, _vertices);
        return _vertices;
    }

    protected override void Awake()
    {
        if (transform is not LayoutRect)
            sceneObject.AttachComponent<LayoutRect>();
    }

    protected override void OnEnable() => MarkAllChanged();

    /// <summary>Fills the vertex list: by default one quad over the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnBuildMesh(UIMeshBuilder vh)
    {
        AddRectQuad(vh, layoutRect.rect, new Rect(0f, 0f, 1f, 1f), color);
    }

    /// <summary>Called before a rebuild caused by a change of the rectangle.</summary>
    protected virtual void OnLayoutRectResized() { }

    /// <summary>Adds a quad over <paramref name="r"/>: bottom left, top left, top right, bottom right.</summary>
    protected static void AddRectQuad(UIMeshBuilder vh, Rect r, Rect uv, Color32 color, Texture2D? texture = null)
    {
        vh.AddQuad(
            new UIMeshVertex(new Vector3(r.xMin, r.yMin, 0f), color, new Vector2(uv.xMin, uv.yMin)),
            new UIMeshVertex(new Vector3(r.xMin, r.yMax, 0f), color, new Vector2(uv.xMin, uv.yMax)),
            new UIMeshVertex(new Vector3(r.xMax, r.yMax, 0f), color, new Vector2(uv.xMax, uv.yMax)),
            new UIMeshVertex(new Vector3(r.xMax, r.yMin, 0f), color, new Vector2(uv.xMax, uv.yMin)),
            texture);
    }
}
