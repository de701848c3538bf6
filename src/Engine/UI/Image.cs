namespace Engine.UI;

/// <summary>
/// A picture in a layout rectangle: its sprite stretched over the rectangle (or cut at its border into nine
/// pieces, see <see cref="drawMode"/>), tinted by the colour. Without a sprite it is a plain coloured rectangle.
/// </summary>
public class Image : Graphic, ILayoutHints
{
    static Image() => UiSceneValueReaders.TakeOverSprites();

    private Sprite? _sprite;
    private bool _preserveAspect;
    private ImageDrawMode _drawMode;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            MarkAllChanged();
        }
    }

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred on the pivot's side.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set
        {
            if (_preserveAspect == value)
                return;
            _preserveAspect = value;
            MarkMeshChanged();
        }
    }

    /// <summary>Stretched or nine-slice; nine-slice draws a sprite without a border stretched.</summary>
    public ImageDrawMode drawMode
    {
        get => _drawMode;
        set
        {
            if (_drawMode == value)
                return;
            _drawMode = value;
            MarkMeshChanged();
        }
    }

    public override Texture2D? mainTexture => _sprite?.texture;

    public virtual float preferredWidth => _sprite?.rect.width ?? 0f;
    public virtual float preferredHeight => _sprite?.rect.height ?? 0f;

    /// <summary>Makes the rectangle the size of the sprite in pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null)
            return;
        layoutRect.SetSizeWithCurrentAnchors(LayoutRect.Axis.Horizontal, _sprite.rect.width);
        layoutRect.SetSizeWithCurrentAnchors(LayoutRect.Axis.Vertical, _sprite.rect.height);
        MarkAllChanged();
    }

    protected override void OnBuildMesh(UIMeshBuilder vh)
    {
        Rect r = layoutRect.rect;
        if (_drawMode == ImageDrawMode.NineSlice && _sprite != null && _sprite.hasBorder)
        {
            NineSlice.AddQuads(vh, r, _sprite, color);
            return;
        }
        if (_preserveAspect && _sprite != null && _sprite.rect.width > 0 && _sprite.rect.height > 0 && r.width > 0 && r.height > 0)
            r = FitAspect(r, _sprite.rect.width / _sprite.rect.height, layoutRect.pivot);
        AddRectQuad(vh, r, _sprite?.uvRect ?? new Rect(0f, 0f, 1f, 1f), color);
    }

    private static Rect FitAspect(Rect r, float spriteRatio, System.Numerics.Vector2 pivot)
    {
        float rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}
