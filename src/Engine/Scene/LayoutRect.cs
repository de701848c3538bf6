using System.Numerics;

namespace Engine;

/// <summary>
/// A layout rectangle. Its anchors pick a region of the parent's rectangle (as fractions), the size delta
/// and anchored position place the rectangle against that region, and the pivot is the point of the
/// rectangle the position refers to. A LayoutRect whose parent is not a LayoutRect lays out against
/// the screen (0, 0, Screen.width, Screen.height), origin at the bottom left: that makes a canvas root with
/// stretched anchors exactly the screen.
/// </summary>
public class LayoutRect : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeOffset = new(100f, 100f);
    private Vector2 _anchorOffset;
    private float _z;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            Rect before = rect;
            _anchorMin = value;
            Changed(before);
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            Rect before = rect;
            _anchorMax = value;
            Changed(before);
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            Rect before = rect;
            _pivot = value;
            Changed(before);
        }
    }

    /// <summary>The size minus the size of the anchored region of the parent.</summary>
    public Vector2 sizeOffset
    {
        get => _sizeOffset;
        set
        {
            Rect before = rect;
            _sizeOffset = value;
            Changed(before);
        }
    }

    /// <summary>The pivot's position relative to the point the anchors and the pivot pick in the parent.</summary>
    public Vector2 anchorOffset
    {
        get => _anchorOffset;
        set { _anchorOffset = value; hasChanged = true; }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchorOffset - _sizeOffset * _pivot;
        set
        {
            Rect before = rect;
            Vector2 change = value - offsetMin;
            _sizeOffset -= change;
            _anchorOffset += change * (Vector2.One - _pivot);
            Changed(before);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchorOffset + _sizeOffset * (Vector2.One - _pivot);
        set
        {
            Rect before = rect;
            Vector2 change = value - offsetMax;
            _sizeOffset += change;
            _anchorOffset += change * _pivot;
            Changed(before);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            Vector2 p = AnchorReference() + _anchorOffset;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            _anchorOffset = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
            hasChanged = true;
        }
    }

    /// <summary>The rectangle in this transform's own space (its pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The rectangle this one lays out against.</summary>
    public Rect parentRect => _parent is LayoutRect p ? p.rect : new Rect(0f, 0f, Screen.width, Screen.height);

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
            throw new ArgumentException("corners needs room for 4 points", nameof(corners));
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>Makes the rectangle that long along the axis, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Rect before = rect;
        Rect pr = parentRect;
        if (axis == Axis.Horizontal)
            _sizeOffset.X = size - pr.width * (_anchorMax.X - _anchorMin.X);
        else
            _sizeOffset.Y = size - pr.height * (_anchorMax.Y - _anchorMin.Y);
        Changed(before);
    }

    /// <summary>
    /// Tells the listeners on this object, and on the children whose anchors stretch with it, that the
    /// rectangle's dimensions changed.
    /// </summary>
    public void NotifyDimensionsChanged()
    {
        if (_owner == null)
            return;
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutRectResizeListener listener)
                continue;
            if (components[i] is Behaviour { isActiveAndEnabled: false })
                continue;
            try
            {
                listener.OnLayoutRectResized();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i] is LayoutRect child && child._anchorMin != child._anchorMax)
                child.NotifyDimensionsChanged();
        }
    }

    private void Changed(Rect before)
    {
        hasChanged = true;
        if (rect != before)
            NotifyDimensionsChanged();
    }

    internal void CopyLayoutFrom(LayoutRect other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeOffset = other._sizeOffset;
        _anchorOffset = other._anchorOffset;
        _z = other._z;
    }

    private Vector2 Size()
    {
        Rect pr = parentRect;
        return pr.size * (_anchorMax - _anchorMin) + _sizeOffset;
    }

    private Vector2 AnchorReference()
    {
        Rect pr = parentRect;
        Vector2 anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.position + pr.size * anchor;
    }
}

/// <summary>A component told when the rectangle of its object changes size or pivot.</summary>
public interface ILayoutRectResizeListener
{
    void OnLayoutRectResized();
}
