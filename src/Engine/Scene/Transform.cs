using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent-child tree.
/// World values are computed from the chain of parents when read. Angles are in degrees; Euler angles
/// apply Z, then X, then Y.
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Virtual, so the members below read and write this property rather than the field, and an
    /// override takes effect in world positions and matrices too.
    /// </summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            hasChanged = true;
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // A zero quaternion (default) means no rotation rather than NaNs everywhere below.
            _localRotation = value.LengthSquared() > 0f ? Quaternion.Normalize(value) : Quaternion.Identity;
            hasChanged = true;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            hasChanged = true;
        }
    }

    /// <summary>Set by every change of the local values; cleared by whoever watches it.</summary>
    public bool hasChanged { get; set; }

    public Vector3 position
    {
        get => _parent == null ? localPosition : Vector3.Transform(localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // A quaternion product applies its right factor first, so the local turn comes before the
        // parent's. The matrix products below read the other way, left factor first.
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        // Solves parent * local = value for local: under a parent turned 30 degrees about Z, a
        // world turn of 90 stores 60.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>
    /// Scale, then rotation, then translation, so the position is not scaled: with scale 2 and
    /// position (5,0,0), the point (1,0,0) goes to (7,0,0).
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
        * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 localToWorldMatrix => _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    /// <summary>
    /// Inversion fails for a singular matrix, such as one with a zero scale on some axis; identity
    /// then replaces the NaN result.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept. TransformVector also applies scale but no
    /// translation: at an unrotated world scale of 2, (1,0,0) stays (1,0,0) here and becomes
    /// (2,0,0) there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public void Translate(Vector3 translation) => localPosition += translation;
    /// <summary>Turns the transform so that its forward (+z) points at <paramref name="point"/> (world space), up as near +y as it can be.</summary>
    public void FacePoint(Vector3 point) => FacePoint(point, Vector3.UnitY);

    public void FacePoint(Vector3 point, Vector3 worldUp) => rotation = Rotations.Facing(point - position, worldUp);

    public void Rotate(Vector3 eulers) => localRotation = _localRotation * EulerAngles.ToQuaternion(eulers);

    // ---- hierarchy ----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Children, destroyed ones included until the end of the frame in which they were destroyed.</summary>
    public int childCount => _children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge unsigned value, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds: " + index + " of " + _children.Count);
        return _children[index];
    }

    /// <summary>A descendant by "/"-separated child names ("a/b/c"), inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        // Empty parts are dropped, so "/a//b" equals "a/b" and an empty path returns this
        // transform.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                // Among children of the same name the first in sibling order is taken, with no
                // return to try the others.
                if (child.sceneObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on that to refuse parenting to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root of its scene), at the end of
    /// the new parent's children. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again leaves the sibling order and hasChanged untouched.
        if (newParent == _parent)
            return;
        // A cycle would make the walks up the _parent links endless.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Can't parent '" + name + "' under its own descendant '" + newParent.name + "'");
        SceneObject obj = sceneObject;
        if (obj._tornDown)
            return;

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // Must be read before relinking, because these getters go through the old _parent.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        if (_parent != null)
            _parent._children.Remove(this);
        else
            obj._scene?._roots.Remove(obj);

        _parent = newParent;
        // A child joins its new parent's scene; an object moved to the root stays in the scene it
        // had.
        Scene? scene = newParent != null ? newParent.sceneObject._scene : obj._scene;
        if (newParent != null)
            newParent._children.Add(this);
        else
            scene?._roots.Add(obj);
        if (scene != obj._scene)
            obj.SetSceneRecursive(scene);

        // Runs after relinking so that the setters convert against the new parent.
        if (worldPositionStays)
        {
            rotation = worldRot;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent of world scale 2 stores 3 for that axis.
            localScale = new Vector3(Ratio(worldScale.X, parentScale.X), Ratio(worldScale.Y, parentScale.Y), Ratio(worldScale.Z, parentScale.Z));
            position = worldPos;
        }
        // Needed when the local values were kept, since no setter ran although the world pose may
        // differ.
        hasChanged = true;
        obj.RefreshActive();
    }

    public void DetachChildren()
    {
        // Goes backwards because each SetParent removes the child from this list. Children A, B, C
        // are therefore appended to the scene's roots as C, B, A.
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null, true);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
            return _parent._children.IndexOf(this);
        return sceneObject._scene?._roots.IndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        SceneObject obj = sceneObject;
        if (_parent != null)
            Move(_parent._children, this, index);
        else if (obj._scene != null)
            Move(obj._scene._roots, obj, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- internals ----

    internal void CopyLocalFrom(Transform other)
    {
        // The base setter raises hasChanged, which covers the two direct field writes below; the
        // copied rotation is already normalized.
        localPosition = other.localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>Takes the place of <paramref name="old"/> in the tree (a LayoutRect replacing a Transform).</summary>
    internal void TakeOverHierarchy(Transform old)
    {
        _parent = old._parent;
        // Reuses the old slot, so the sibling index is kept. Roots need no such swap because
        // _roots holds scene objects, not transforms.
        if (_parent != null)
            _parent._children[_parent._children.IndexOf(old)] = this;
        _children.AddRange(old._children);
        foreach (Transform child in _children)
            child._parent = this;
        old._children.Clear();
        old._parent = null;
    }

    /// <summary>Leaves the parent (or the scene's roots) when the object is torn down.</summary>
    internal void DetachForTeardown()
    {
        SceneObject obj = sceneObject;
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
            obj._scene?._roots.Remove(obj);
    }

    /// <summary>
    /// The index counts positions after the item is removed: moving A to 1 in A, B, C gives B, A,
    /// C. Clamping lets int.MaxValue mean last.
    /// </summary>
    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>
    /// With a zero parent scale no local value can restore the world scale, so it is kept as it is
    /// instead of dividing into infinity or NaN.
    /// </summary>
    private static float Ratio(float a, float b) => b == 0f ? a : a / b;
}
