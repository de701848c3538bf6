using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>What the last <see cref="CharacterMover.Move"/> ran into.</summary>
[Flags]
public enum MoveTouch
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Walks an object through the world without a simulated body: an upright capsule (<see cref="radius"/>,
/// <see cref="height"/>, in world units, around the collider's centre) that <see cref="Move"/> sweeps by a
/// displacement, sliding along what it meets, climbing ledges up to <see cref="stepHeight"/>, walking up ground no
/// steeper than <see cref="maxSlope"/> and keeping <see cref="surfaceGap"/> from every surface. Simulated bodies in
/// its way are pushed. Others see it as a solid capsule (rays hit it, regions report it).
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 4;
    private float _radius = 0.4f;
    private float _height = 1.8f;
    private float _maxSlope = 45f;
    private float _stepHeight = 0.3f;
    private float _gap = 0.02f;

    private static readonly DynamicTree.SweepCastFilterPre Blocks = BlocksMover;
    private static CharacterMover? _sweeping;
    private static readonly List<IDynamicTreeProxy> Near = new();

    public float radius
    {
        get => _radius;
        set
        {
            if (PhysicsInput.Accept(this, "the radius", value))
                (_radius, _shapeDirty) = (MathF.Max(value, 0.01f), true);
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (PhysicsInput.Accept(this, "the height", value))
                (_height, _shapeDirty) = (value, true);
        }
    }

    /// <summary>The steepest ground, in degrees from level, that it walks on and up.</summary>
    public float maxSlope
    {
        get => _maxSlope;
        set
        {
            if (PhysicsInput.Accept(this, "the slope limit", value))
                _maxSlope = Math.Clamp(value, 0f, 90f);
        }
    }

    /// <summary>The highest ledge it climbs by walking into it.</summary>
    public float stepHeight
    {
        get => _stepHeight;
        set
        {
            if (PhysicsInput.Accept(this, "the step height", value))
                _stepHeight = MathF.Max(value, 0f);
        }
    }

    /// <summary>The distance it keeps from surfaces, so that the next sweep does not start inside one.</summary>
    public float surfaceGap
    {
        get => _gap;
        set
        {
            if (PhysicsInput.Accept(this, "the surface gap", value))
                _gap = Math.Clamp(value, 0.0001f, 0.5f);
        }
    }

    /// <summary>The layers it collides with; all unless set.</summary>
    public int collisionMask { get; set; } = -1;

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool onGround { get; private set; }

    /// <summary>The sides of the capsule that the last move touched something with.</summary>
    public MoveTouch lastMoveTouched { get; private set; }

    /// <summary>The normal of the ground under it after the last move (up when in the air).</summary>
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    internal override bool joinsBody => false;

    internal override MotionType ownMotion => MotionType.Kinematic;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into) =>
        into.Add(Positioned(new CapsuleShape(_radius, HalfLength * 2f), center));

    private float HalfLength => MathF.Max(_height * 0.5f - _radius, 0f);

    private float WalkableCos => MathF.Cos(_maxSlope * MathF.PI / 180f) - 1e-4f;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units; include gravity's fall) as far as the world lets it, and
    /// returns what it touched. Not finite numbers are refused and nothing moves.
    /// </summary>
    public MoveTouch Move(Vector3 motion)
    {
        if (!PhysicsInput.Accept(this, "the move", motion))
            return MoveTouch.None;
        if (!isActiveAndEnabled)
            return MoveTouch.None;
        PhysicsWorld.SyncForQuery();
        Vector3 start = transform.position + center;
        if (Depenetrate(ref start))
            Place(start - center);
        bool wasOnGround = onGround;
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        float climb = wasOnGround && horizontal.LengthSquared() > 1e-10f ? _stepHeight : 0f;

        Result r = MoveFrom(start, horizontal, motion.Y, climb, wasOnGround);
        float bottom = start.Y - _height * 0.5f;
        if (climb > 0f && r.steppedUp && (!r.standsOnWalkable || r.groundHeight - bottom > _stepHeight + _gap))
            r = MoveFrom(start, horizontal, motion.Y, 0f, wasOnGround); // too steep or too high to climb: walk without stepping

        onGround = r.standsOnWalkable;
        groundNormal = r.standsOnWalkable ? r.groundNormal : Vector3.UnitY;
        lastMoveTouched = r.touched;
        Place(r.position - center);
        return r.touched;
    }

    private struct Result
    {
        public Vector3 position;
        public MoveTouch touched;
        public bool standsOnWalkable;
        public bool steppedUp;
        public Vector3 groundNormal;
        public float groundHeight;
    }

    private Result MoveFrom(Vector3 start, Vector3 horizontal, float vertical, float climb, bool wasOnGround)
    {
        var r = new Result { position = start };
        Vector3 p = start;

        // Up: the rise asked for plus the room to step over a ledge.
        float rise = climb + MathF.Max(vertical, 0f);
        float risen = 0f;
        if (rise > 0f)
        {
            if (Sweep(p, Vector3.UnitY, rise, out float travel, out _, out _))
            {
                if (vertical > 0f)
                    r.touched |= MoveTouch.Above;
            }
            risen = travel;
            p.Y += travel;
        }
        float stepRoom = MathF.Min(risen, climb);

        // Across: slide along what is met.
        Vector3 before = p;
        p = Slide(p, horizontal, ref r.touched);

        // Down: back by the step's room, the fall asked for, and (on the ground) a ledge's height to stay on stairs going down.
        float fall = stepRoom + MathF.Max(-vertical, 0f);
        float snap = wasOnGround && vertical <= 0f ? _stepHeight : 0f;
        if (fall + snap > 0f || wasOnGround)
        {
            float reach = MathF.Max(fall + snap, _gap * 2f);
            if (Sweep(p, -Vector3.UnitY, reach, out float travel, out Vector3 n, out _, out Vector3 contact))
            {
                p.Y -= travel;
                r.touched |= MoveTouch.Below;
                if (n.Y < WalkableCos)
                    n = SurfaceUnder(contact, p, n);
                r.groundNormal = n;
                r.groundHeight = contact.Y;
                r.standsOnWalkable = n.Y >= WalkableCos;
            }
            else
                p.Y -= fall;
        }
        r.steppedUp = stepRoom > 0f && p.Y > start.Y + _gap && Vector3.DistanceSquared(before, p) > 0f;
        r.position = p;
        return r;
    }

    /// <summary>
    /// Pushes the capsule out of solid shapes it starts inside (something moved into it, or it was placed there), so
    /// that its sweeps start free; true when it moved.
    /// </summary>
    private bool Depenetrate(ref Vector3 p)
    {
        bool moved = false;
        var capsule = SupportPrimitives.CreateCapsule(_radius, HalfLength);
        JQuaternion upright = JQuaternion.Identity;
        for (int pass = 0; pass < 3; pass++)
        {
            JVector reach = new(_radius, HalfLength + _radius, _radius);
            JVector c = p.ToJ();
            var box = new JBoundingBox(c - reach, c + reach);
            Near.Clear();
            PhysicsWorld.world.DynamicTree.Query(Near, in box);
            bool pushed = false;
            foreach (IDynamicTreeProxy proxy in Near)
            {
                _sweeping = this;
                bool blocks = BlocksMover(proxy);
                _sweeping = null;
                if (!blocks || proxy is not RigidBodyShape shape || shape.RigidBody == null)
                    continue;
                JQuaternion so = shape.RigidBody.Orientation;
                JVector sp = shape.RigidBody.Position;
                if (!NarrowPhase.Collision(in capsule, in shape, in upright, in so, in c, in sp,
                        out JVector pointA, out JVector pointB, out _, out float penetration) || penetration <= 0f)
                    continue;
                // Overlapping: moving by (deepest point of the other inside it) - (its deepest point inside the other) separates them.
                Vector3 out_ = (pointB - pointA).ToV();
                float length = out_.Length();
                if (length < 1e-6f)
                    continue;
                p += out_ / length * (length + _gap);
                c = p.ToJ();
                pushed = moved = true;
            }
            if (!pushed)
                break;
        }
        Near.Clear();
        return moved;
    }

    // The round bottom meets the corner of a ledge with a slanted normal; the face under the contact point tells
    // whether it is ground to stand on or a slope too steep.
    private Vector3 SurfaceUnder(Vector3 contact, Vector3 capsuleCenter, Vector3 fallback)
    {
        Vector3 outward = new(contact.X - capsuleCenter.X, 0f, contact.Z - capsuleCenter.Z);
        if (outward.LengthSquared() > 1e-8f)
            outward = Vector3.Normalize(outward) * 0.01f;
        Vector3 from = contact + outward + new Vector3(0f, 0.05f, 0f);
        return Physics.CastRay(from, -Vector3.UnitY, out PhysicsHit hit, 0.1f, collisionMask, this) ? hit.normal : fallback;
    }

    private Vector3 Slide(Vector3 p, Vector3 move, ref MoveTouch touched)
    {
        Vector3 firstDirection = move.LengthSquared() > 0f ? Vector3.Normalize(move) : Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = move.Length();
            if (distance < 1e-6f)
                break;
            Vector3 dir = move / distance;
            if (!Sweep(p, dir, distance, out float travel, out Vector3 n, out Collider? hit))
            {
                p += move;
                break;
            }
            p += dir * travel;
            if (n.Y < -0.7f)
                touched |= MoveTouch.Above;
            else if (n.Y < WalkableCos)
                touched |= MoveTouch.Sides;
            Push(hit, dir, distance);
            move = dir * (distance - travel);
            Vector3 against = n;
            if (n.Y < WalkableCos)
            {
                // A wall or a slope too steep: slide along it level, never up it.
                against = new Vector3(n.X, 0f, n.Z);
                if (against.LengthSquared() < 1e-8f)
                    break;
                against = Vector3.Normalize(against);
            }
            move -= Vector3.Dot(move, against) * against;
            if (Vector3.Dot(move, firstDirection) <= 0f)
                break; // turned back on itself in a corner
        }
        return p;
    }

    private static void Push(Collider? hit, Vector3 dir, float distance)
    {
        PhysicsBody? body = hit?.attachedBody;
        if (body == null || body.motion != BodyMotion.Simulated || Time.deltaTime <= 0f)
            return;
        Vector3 level = new(dir.X, 0f, dir.Z);
        if (level.LengthSquared() < 1e-8f)
            return;
        level = Vector3.Normalize(level);
        float speed = MathF.Min(distance / Time.deltaTime, 20f);
        float along = Vector3.Dot(body.velocity, level);
        if (along < speed)
            body.velocity += level * (speed - along);
    }

    /// <summary>Sweeps the capsule; <paramref name="travel"/> is how far it can go keeping the gap.</summary>
    private bool Sweep(Vector3 from, Vector3 dir, float distance, out float travel, out Vector3 normal, out Collider? hit) =>
        Sweep(from, dir, distance, out travel, out normal, out hit, out _);

    private bool Sweep(Vector3 from, Vector3 dir, float distance, out float travel, out Vector3 normal, out Collider? hit, out Vector3 point)
    {
        point = from;
        travel = distance;
        normal = Vector3.UnitY;
        hit = null;
        JVector p = from.ToJ(), d = dir.ToJ();
        JQuaternion upright = JQuaternion.Identity;
        _sweeping = this;
        bool any;
        try
        {
            any = PhysicsWorld.world.DynamicTree.SweepCastCapsule(_radius, HalfLength, in upright, in p, in d, distance + _gap, Blocks, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector n, out float lambda);
            point = pointB.ToV();
            hit = any ? PhysicsWorld.ColliderOf(proxy) : null;
            if (!any)
                return false;
            travel = Math.Clamp(lambda - _gap, 0f, distance);
            Vector3 v = n.ToV();
            float length = v.Length();
            normal = length > 1e-6f ? v / length : -dir;
            if (Vector3.Dot(normal, dir) > 0f)
                normal = -normal;
            return true;
        }
        finally
        {
            _sweeping = null;
        }
    }

    private static bool BlocksMover(IDynamicTreeProxy proxy)
    {
        Collider? c = PhysicsWorld.ColliderOf(proxy);
        CharacterMover? self = _sweeping;
        return c != null && c != self && c.solid && c._owner != null && self != null && (self.collisionMask & (1 << c._owner.layer)) != 0;
    }

    /// <summary>Puts the object (and its capsule in the world) at the new place at once, so later queries see it there.</summary>
    private void Place(Vector3 position)
    {
        transform.position = position;
        if (_ownBody != null && _host == _ownBody)
        {
            Vector3 p = transform.position;
            Quaternion q = transform.rotation;
            _ownBody.Position = p.ToJ();
            _ownBody.Orientation = q.ToJ();
            _syncedPosition = p;
            _syncedRotation = q;
            foreach (RigidBodyShape s in _shapes)
                PhysicsWorld.world.DynamicTree.Update(s);
        }
    }
}
