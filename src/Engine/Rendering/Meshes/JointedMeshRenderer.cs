using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh bent by a skeleton: each vertex follows up to four <see cref="joints"/> by its weights, on the
/// GPU in the lit shader's skinning variant. The joints are read when the renderer is culled and drawn, after
/// LateUpdate, so a bone a script moved there shows the same frame. Its bounds are the boxes of the vertices
/// each joint moves, posed, so culling (and the view events of the object's components) follow the animation.
/// A mesh without a skin, or without joints to match it, draws as a rigid mesh.
/// </summary>
public sealed class JointedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Transform[] _joints = [];
    private int[] _parentSlot = [];
    private Matrix4x4[] _world = [], _skinning = [];
    private Bounds _localBounds;
    private bool _orderKnown;
    private int _posedFrame = -1;
    private Matrix4x4 _posedWorld;
    private bool _posedSkinned;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _orderKnown = false;
        }
    }

    /// <summary>The transforms that move the skin, in the order of the skin's joints.</summary>
    public Transform[] joints
    {
        get => _joints;
        set
        {
            _joints = value ?? [];
            _orderKnown = false;
        }
    }

    /// <summary>True when the mesh is bent by its joints rather than drawn rigid.</summary>
    public bool isSkinned => _mesh?.skin is MeshSkin s && s.jointCount == _joints.Length && Array.TrueForAll(_joints, j => j != null && !j._destroyed);

    /// <summary>
    /// The skinning matrices of the last pose: mesh space to this renderer's space per joint (row vectors,
    /// the inverse bind pose, then the joint, then back from the world into the renderer).
    /// </summary>
    public ReadOnlySpan<Matrix4x4> skinningMatrices => _skinning;

    public override Bounds bounds
    {
        get
        {
            if (_mesh == null)
                return new Bounds(transform.position, default);
            Matrix4x4 world = transform.localToWorldMatrix;
            if (!Pose(world))
                return _mesh.bounds.Transformed(world);
            return _localBounds.Transformed(world);
        }
    }

    internal override void Draw(Rendering.GraphicsDevice device, in Rendering.ViewProjection view)
    {
        if (_mesh is not Mesh m || m.vertexCount == 0)
            return;
        Matrix4x4 world = transform.localToWorldMatrix;
        // A camera reads the bounds just before it draws: the pose made for them is the one to draw.
        bool skinned = _posedFrame == Time.frameCount && _posedWorld == world ? _posedSkinned : Pose(world);
        if (skinned)
            device.DrawJointedMesh(m, world, sharedMaterial, _skinning, view);
        else
            device.DrawMesh(m, world, sharedMaterial, view);
    }

    /// <summary>Reads the joints into the skinning matrices and the posed bounds; false when the mesh draws rigid.</summary>
    private bool Pose(Matrix4x4 rendererWorld)
    {
        _posedFrame = Time.frameCount;
        _posedWorld = rendererWorld;
        _posedSkinned = isSkinned;
        if (!_posedSkinned)
            return false;
        MeshSkin skin = _mesh!.skin!;
        int n = _joints.Length;
        if (!_orderKnown)
            LearnOrder();
        Matrix4x4.Invert(rendererWorld, out Matrix4x4 toRenderer);
        Vector3 min = default, max = default;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            Transform joint = _joints[i];
            int parent = _parentSlot[i];
            // Joints come parent first, so a joint's parent in the list is posed already.
            _world[i] = parent >= 0 ? joint.localMatrix * _world[parent] : joint.localToWorldMatrix;
        }
        for (int i = 0; i < n; i++)
        {
            Matrix4x4 m = skin.inverseBinds[i] * _world[i] * toRenderer;
            _skinning[i] = m;
            if (!skin.jointMoves[i])
                continue;
            Bounds b = skin.jointBoxes[i].Transformed(m);
            min = any ? Vector3.Min(min, b.min) : b.min;
            max = any ? Vector3.Max(max, b.max) : b.max;
            any = true;
        }
        _localBounds = any ? new Bounds((min + max) * 0.5f, max - min) : _mesh.bounds;
        return true;
    }

    /// <summary>Finds each joint's parent among the joints; the world matrices are then made parent first.</summary>
    private void LearnOrder()
    {
        int n = _joints.Length;
        _parentSlot = new int[n];
        _world = new Matrix4x4[n];
        _skinning = new Matrix4x4[n];
        for (int i = 0; i < n; i++)
        {
            int p = Array.IndexOf(_joints, _joints[i].parent);
            // A parent later in the list cannot be used in one forward pass: that joint reads its own world matrix.
            _parentSlot[i] = p >= 0 && p < i ? p : -1;
        }
        _orderKnown = true;
    }
}
