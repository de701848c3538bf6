namespace Engine.UI;

/// <summary>
/// Any texture, a render texture included, stretched over the rectangle: <see cref="uvArea"/> picks the
/// part of the texture shown (texture coordinates, 0 to 1 from the bottom left; beyond 1 repeats on a
/// repeating texture). Without a texture it is a plain coloured rectangle.
/// </summary>
public class TextureImage : Graphic
{
    private Texture? _texture;
    private Rect _uvArea = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            MarkMeshChanged();
        }
    }

    public Rect uvArea
    {
        get => _uvArea;
        set
        {
            if (_uvArea == value)
                return;
            _uvArea = value;
            MarkMeshChanged();
        }
    }

    public override Texture2D? mainTexture => _texture as Texture2D;

    internal override Texture? drawnTexture => _texture;

    /// <summary>Makes the rectangle the size of the texture in pixels.</summary>
    public void SetNativeSize()
    {
        if (_texture == null)
            return;
        layoutRect.SetSizeWithCurrentAnchors(LayoutRect.Axis.Horizontal, _texture.width * MathF.Abs(_uvArea.width));
        layoutRect.SetSizeWithCurrentAnchors(LayoutRect.Axis.Vertical, _texture.height * MathF.Abs(_uvArea.height));
    }

    protected override void OnBuildMesh(UIMeshBuilder vh) => AddRectQuad(vh, layoutRect.rect, _uvArea, color);
}
