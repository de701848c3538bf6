using System.Numerics;

namespace Engine.UI;

/// <summary>Changes a graphic's vertices after the graphic built them (a shadow, an outline).</summary>
public interface IMeshEffect
{
    void ModifyMesh(UIMeshBuilder vh);
}

/// <summary>Runs the enabled mesh effects on a graphic's object, in component order.</summary>
internal static class MeshEffects
{
    public static void Apply(SceneObject obj, UIMeshBuilder vh)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshEffect effect && (components[i] is not Behaviour b || b.isActiveAndEnabled))
                effect.ModifyMesh(vh);
        }
    }
}

/// <summary>
/// Draws copies of the graphic's quads behind it, moved and in another colour: one copy for
/// <see cref="DropShadow"/>, four for <see cref="OutlineEffect"/>. Works on text and images alike.
/// </summary>
public abstract class VertexEffect : Behaviour, IMeshEffect
{
    private static readonly List<UIMeshVertex> Originals = new();
    private static readonly List<Texture2D?> OriginalTextures = new();

    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _offset = new(1f, -1f);
    private bool _followAlpha = true;

    /// <summary>The colour of the copies.</summary>
    public Color effectColor
    {
        get => _effectColor;
        set => Set(ref _effectColor, value);
    }

    /// <summary>How far the copies lie from the graphic, in layout units (x right, y up).</summary>
    public Vector2 offset
    {
        get => _offset;
        set => Set(ref _offset, value);
    }

    /// <summary>When true, the copies take the alpha of each vertex times their own.</summary>
    public bool followAlpha
    {
        get => _followAlpha;
        set => Set(ref _followAlpha, value);
    }

    public void ModifyMesh(UIMeshBuilder vh)
    {
        int quads = vh.currentQuadCount;
        if (quads == 0)
            return;
        Originals.Clear();
        OriginalTextures.Clear();
        vh.GetMeshVertexList(Originals);
        for (int q = 0; q < quads; q++)
            OriginalTextures.Add(vh.GetQuadTexture(q));
        vh.Clear();
        ReadOnlySpan<Vector2> shifts = Shifts(_offset, stackalloc Vector2[4]);
        foreach (Vector2 shift in shifts)
            AddCopies(vh, quads, shift);
        for (int q = 0; q < quads; q++)
            vh.AddQuad(Originals[q * 4], Originals[q * 4 + 1], Originals[q * 4 + 2], Originals[q * 4 + 3], OriginalTextures[q]);
    }

    /// <summary>Fills <paramref name="room"/> with the shifts of the copies and returns the part used.</summary>
    protected abstract ReadOnlySpan<Vector2> Shifts(Vector2 offset, Span<Vector2> room);

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private void AddCopies(UIMeshBuilder vh, int quads, Vector2 shift)
    {
        Color32 tint = _effectColor;
        Span<UIMeshVertex> quad = stackalloc UIMeshVertex[4];
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++)
            {
                UIMeshVertex v = Originals[q * 4 + k];
                v.position += new Vector3(shift, 0f);
                byte a = _followAlpha ? (byte)(tint.a * v.color.a / 255) : tint.a;
                v.color = new Color32(tint.r, tint.g, tint.b, a);
                quad[k] = v;
            }
            vh.AddMeshVertexQuad(quad, OriginalTextures[q]);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        // Scene files set the values before the effect is on an object.
        if (!IsDestroyed)
            FindComponent<Graphic>()?.MarkMeshChanged();
    }
}

/// <summary>One copy of the graphic behind it, moved by the offset: a drop shadow.</summary>
public class DropShadow : VertexEffect
{
    protected override ReadOnlySpan<Vector2> Shifts(Vector2 offset, Span<Vector2> room)
    {
        room[0] = offset;
        return room[..1];
    }
}

/// <summary>Four copies of the graphic behind it, moved to the four diagonal corners of the offset: an outline.</summary>
public class OutlineEffect : VertexEffect
{
    protected override ReadOnlySpan<Vector2> Shifts(Vector2 offset, Span<Vector2> room)
    {
        float x = MathF.Abs(offset.X), y = MathF.Abs(offset.Y);
        room[0] = new Vector2(x, y);
        room[1] = new Vector2(x, -y);
        room[2] = new Vector2(-x, y);
        room[3] = new Vector2(-x, -y);
        return room;
    }
}
