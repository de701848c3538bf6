using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A shape of a scene object in the physics world. Its size and <see cref="center"/> are in the object's space, so
/// it follows the object's position, rotation and scale; it is in the world while it is enabled on an active
/// object. On an object with an enabled <see cref="PhysicsBody"/> its shape moves with that body; otherwise it is a
/// fixed shape that follows the transform. A collider that is not <see cref="solid"/> blocks nothing and reports
/// what moves into it (OnOverlapStart, OnOverlapStay, OnOverlapEnd): bodies, walking movers and regions that move
/// with a body; two fixed colliders never report each other. Queries and contacts see the object's layer. Only the
/// colliders on a body's own object move with it; one on a child object stays a fixed shape following its transform.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _lastId;
    private Vector3 _center;
    private bool _solid = true;

    internal readonly int id = Interlocked.Increment(ref _lastId);
    internal readonly List<RigidBodyShape> _shapes = new(1);
    internal RigidBody? _ownBody;   // the body of a collider without a PhysicsBody
    internal RigidBody? _host;      // the body its shapes are on now
    internal PhysicsBody? _hostBody;
    internal bool _inWorld;
    internal bool _shapeDirty = true;
    internal Vector3 _builtScale;
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation;
    internal bool _reportedBadPose;

    /// <summary>The centre of the shape in the object's space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (!PhysicsInput.Accept(this, "the centre", value))
                return;
            _center = value;
            _shapeDirty = true;
        }
    }

    /// <summary>True: blocks and is blocked. False: a region that reports what enters, stays in and leaves it.</summary>
    public bool solid
    {
        get => _solid;
        set
        {
            _solid = value;
            _shapeDirty = true;
        }
    }

    /// <summary>The body this collider moves with, or null for a fixed one.</summary>
    public PhysicsBody? attachedBody => _hostBody;

    /// <summary>The world box around the shape (empty while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!_inWorld || _shapes.Count == 0)
                return new Bounds(transform.position, Vector3.Zero);
            JBoundingBox box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++)
            {
                JBoundingBox b = _shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            Vector3 min = box.Min.ToV(), max = box.Max.ToV();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Whether the collider may ride on a body of its object (fixed triangle shapes cannot).</summary>
    internal virtual bool joinsBody => true;

    /// <summary>How its own body moves when no PhysicsBody carries it.</summary>
    internal virtual MotionType ownMotion => MotionType.Static;

    /// <summary>Makes the shapes for the object's world scale, in the object's space (centre included).</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    /// <summary>A convex shape placed at the scaled centre (and turned, for shapes along another axis than y).</summary>
    internal static RigidBodyShape Positioned(RigidBodyShape shape, Vector3 offset, JMatrix? turn = null)
    {
        if (offset == Vector3.Zero && turn == null)
            return shape;
        return new TransformedShape(shape, offset.ToJ(), turn ?? JMatrix.Identity);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
