/*
 * Keeps the scene's colliders and physics bodies mirrored in the simulation and carries poses both
 * ways between them and their transforms. A collider entering through Add gets shapes from Build,
 * and Home hangs them on its object's active PhysicsBody or on a body of its own; the same
 * collider is re-homed when that PhysicsBody comes or goes. RunFixedStep syncs transforms,
 * prepares velocities, steps, writes poses back and then passes the step to Contacts, while
 * BlendPoses later rewrites only the transforms. The state is static and shared, so the lists, the
 * shape map and each component's back references must change together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The one Jitter2 world behind the colliders and bodies of every scene. It is made when the first collider or body
/// enters, stepped by the frame loop's fixed step (transforms in, simulate, poses out, contacts delivered) and
/// dropped by the world reset.
/// </summary>
internal static class PhysicsWorld
{
    private static World? _world;
    private static Vector3 _gravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// stepsRun starts at 0, so -1 does not match it and the first SyncForQuery does a full sync.
    /// </summary>
    private static int _syncedFrame = -1;
    private static int _syncedStep = -1;

    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<PhysicsBody> Bodies = new();
    internal static readonly List<Collider> Regions = new(); // colliders that are not solid
    /// <summary>
    /// Holds one entry per shape in a collider's _shapes. Build fills it and Unmap empties it by
    /// reading ids from that list, so Unmap has to run before the list is cleared.
    /// </summary>
    private static readonly Dictionary<ulong, Collider> ByShape = new();
    internal static readonly ContactTracker Contacts = new();

    internal static int stepsRun;
    private static bool _bodiesSleep = true;

    /// <summary>
    /// Held here as well as in the world, so a value set before the world exists is picked up by
    /// Create; the setter does not create a world just to store it.
    /// </summary>
    public static bool bodiesSleep
    {
        get => _bodiesSleep;
        set
        {
            _bodiesSleep = value;
            if (_world != null)
                _world.AllowDeactivation = value;
        }
    }

    public static bool exists => _world != null;

    /// <summary>
    /// Reading this creates the world if there is none. Code that must not bring one into being,
    /// such as Remove or Reset, tests _world instead.
    /// </summary>
    public static World world => _world ??= Create();

    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null)
                _world.Gravity = value.ToJ();
        }
    }

    private static World Create()
    {
        var w = new World
        {
            Gravity = _gravity.ToJ(),
            NarrowPhaseFilter = new SolidOnlyFilter(),
            AllowDeactivation = _bodiesSleep,
        };
        return w;
    }

    public static Collider? ColliderOf(ulong shapeId) => ByShape.GetValueOrDefault(shapeId);

    /// <summary>The collider a shape of the world belongs to, or null.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is Shape s && ByShape.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    // ---- colliders ----

    public static void Add(Collider c)
    {
        if (c._inWorld)
            return;
        c._inWorld = true;
        Colliders.Add(c);
        // Shapes must exist before Home runs, because Attach adds whatever is in c._shapes to the
        // chosen body.
        Build(c);
        Home(c);
    }

    public static void Remove(Collider c)
    {
        if (!c._inWorld)
            return;
        c._inWorld = false;
        Colliders.Remove(c);
        Regions.Remove(c);
        // Detach walks c._shapes to take them off the host, and Unmap walks it for the ids, so
        // both come before the Clear.
        Detach(c);
        Unmap(c);
        c._shapes.Clear();
        if (c._ownBody != null && _world != null)
            _world.Remove(c._ownBody);
        c._ownBody = null;
    }

    /// <summary>
    /// Makes the shapes for the current scale and registers them, without attaching them. If the
    /// scale is not finite the collider stays registered with an empty shape list.
    /// </summary>
    private static void Build(Collider c)
    {
        Unmap(c);
        c._shapes.Clear();
        Vector3 scale = c.transform.lossyScale;
        c._builtScale = scale;
        c._shapeDirty = false;
        if (JitterMath.IsFinite(scale))
            c.BuildShapes(scale, c._shapes);
        else
            PhysicsInput.Refuse(c, "the scale", scale.ToString());
        foreach (RigidBodyShape s in c._shapes)
            ByShape[s.ShapeId] = c;
        // Removing first keeps at most one entry per collider and lets a rebuild pick up a changed
        // solid flag.
        Regions.Remove(c);
        if (!c.solid)
            Regions.Add(c);
    }

    private static void Unmap(Collider c)
    {
        foreach (RigidBodyShape s in c._shapes)
            ByShape.Remove(s.ShapeId);
    }

    /// <summary>
    /// Replaces the shapes while staying on the same body. The host is saved first because Detach
    /// clears it, and Detach must see the old shapes before Build discards them.
    /// </summary>
    private static void Rebuild(Collider c)
    {
        RigidBody? host = c._host;
        PhysicsBody? hostBody = c._hostBody;
        Detach(c);
        Build(c);
        if (host != null)
            Attach(c, host, hostBody);
    }

    /// <summary>Puts the collider's shapes on its object's body, or on a fixed body of its own.</summary>
    private static void Home(Collider c)
    {
        PhysicsBody? pb = c.joinsBody ? c.sceneObject.FindComponent<PhysicsBody>() : null;
        // A PhysicsBody without a world body is not in the simulation, so it counts as absent and
        // the collider falls back to its own body.
        if (pb is { _body: null })
            pb = null;
        RigidBody target = pb?._body ?? (c._ownBody ??= CreateOwnBody(c));
        if (target == c._host)
            return;
        Detach(c);
        Attach(c, target, pb);
        // The own body is dropped only now, after Detach has taken the shapes off it.
        if (pb != null && c._ownBody != null)
        {
            world.Remove(c._ownBody);
            c._ownBody = null;
        }
    }

    private static void Attach(Collider c, RigidBody target, PhysicsBody? pb)
    {
        // Preserve leaves mass and inertia alone while shapes are added; UpdateMass then sets them
        // once from the finished set. Detach does the same in reverse.
        foreach (RigidBodyShape s in c._shapes)
            target.AddShape(s, MassInertiaUpdateMode.Preserve);
        c._host = target;
        c._hostBody = pb;
        pb?.UpdateMass();
    }

    private static void Detach(Collider c)
    {
        RigidBody? host = c._host;
        if (host == null)
            return;
        // A host already removed from the world can't be asked to give up shapes; only the
        // references are cleared then.
        if (host.IsValid)
        {
            foreach (RigidBodyShape s in c._shapes)
                host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._host = null;
        PhysicsBody? pb = c._hostBody;
        c._hostBody = null;
        pb?.UpdateMass();
    }

    private static RigidBody CreateOwnBody(Collider c)
    {
        RigidBody body = world.CreateRigidBody();
        body.MotionType = c.ownMotion;
        body.Tag = c;
        Vector3 p = c.transform.position;
        Quaternion q = c.transform.rotation;
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
        {
            PhysicsInput.Refuse(c, "the position", p.ToString());
            p = Vector3.Zero;
            q = Quaternion.Identity;
        }
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        // Records the pose actually used. After a refused pose this is the origin, so Follow still
        // sees a difference and moves the body once the transform is finite again.
        c._syncedPosition = p;
        c._syncedRotation = q;
        return body;
    }

    // ---- bodies ----

    public static void Add(PhysicsBody b)
    {
        if (b._body != null)
            return;
        RigidBody body = world.CreateRigidBody();
        body.Tag = b;
        // Must be set before the loop over colliders below, since Home ignores a PhysicsBody whose
        // _body is null.
        b._body = body;
        Vector3 p = b.transform.position;
        Quaternion q = b.transform.rotation;
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
        {
            PhysicsInput.Refuse(b, "the position", p.ToString());
            p = Vector3.Zero;
            q = Quaternion.Identity;
        }
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        // All three poses start equal, so TeleportIfMoved sees no move and blending has no stale
        // pose to start from.
        b._writtenPosition = b._previousPosition = b._currentPosition = p;
        b._writtenRotation = b._previousRotation = b._currentRotation = q;
        Bodies.Add(b);
        // Colliders that entered earlier sit on bodies of their own and move over here; those not
        // yet in the world find this body when their own Add calls Home.
        foreach (Collider c in b.sceneObject.FindComponents<Collider>())
        {
            if (c._inWorld)
                Home(c);
        }
        b.Apply();
        if (b._hasPendingVelocity)
            body.Velocity = b._pendingVelocity.ToJ();
        if (b._hasPendingAngular)
            body.AngularVelocity = b._pendingAngularVelocity.ToJ();
        b._hasPendingVelocity = b._hasPendingAngular = false;
    }

    public static void Remove(PhysicsBody b)
    {
        RigidBody? body = b._body;
        if (body == null)
            return;
        // With _body gone, the velocity getters answer from these fields.
        b._pendingVelocity = body.Velocity.ToV();
        b._pendingAngularVelocity = body.AngularVelocity.ToV();
        // Cleared before the loop so that Home no longer picks this body and gives each collider
        // its own. The world's body goes last, once its shapes have been taken off.
        b._body = null;
        Bodies.Remove(b);
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c._hostBody == b)
            {
                Detach(c);
                Home(c);
            }
        }
        _world?.Remove(body);
    }

    // ---- stepping ----

    /// <summary>Brings shapes and bodies to where their transforms are (once a frame for queries, before every step).</summary>
    public static void SyncTransforms()
    {
        _syncedFrame = Time.frameCount;
        _syncedStep = stepsRun;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c._shapeDirty || c.transform.lossyScale != c._builtScale || (c is MeshCollider m && m.MeshChanged()))
                Rebuild(c);
            // Only colliders on their own body follow their transform here; the rest are carried
            // by their PhysicsBody.
            if (c._ownBody != null && c._host == c._ownBody)
                Follow(c, c._ownBody);
        }
        for (int i = 0; i < Bodies.Count; i++)
        {
            PhysicsBody b = Bodies[i];
            // Driven bodies are left out: placing them here would leave BeforeStep no distance to
            // turn into a velocity, and they would push nothing.
            if (b.motion == BodyMotion.Simulated)
                TeleportIfMoved(b);
        }
    }

    /// <summary>Syncs unless nothing could have moved since the last sync.</summary>
    public static void SyncForQuery()
    {
        if (_syncedFrame != Time.frameCount || _syncedStep != stepsRun)
            SyncTransforms();
    }

    private static void Follow(Collider c, RigidBody body)
    {
        Transform t = c.transform;
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        if (p == c._syncedPosition && q == c._syncedRotation)
            return;
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
        {
            if (!c._reportedBadPose)
                PhysicsInput.Refuse(c, "the position", p.ToString());
            // Limits the error to one per run of bad poses; the next finite pose that differs from
            // the synced one re-arms it.
            c._reportedBadPose = true;
            return;
        }
        c._reportedBadPose = false;
        c._syncedPosition = p;
        c._syncedRotation = q;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        // Refreshes the shapes in the broad-phase tree, so a query made before the next step finds
        // them at the new place.
        foreach (RigidBodyShape s in c._shapes)
            world.DynamicTree.Update(s);
    }

    /// <summary>
    /// Treats any difference from the last written pose as a move made by a script. Blended poses
    /// pass through Write too, so smoothing is not mistaken for one. Velocity is left as it was.
    /// </summary>
    private static void TeleportIfMoved(PhysicsBody b)
    {
        Transform t = b.transform;
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        if (p == b._writtenPosition && q == b._writtenRotation)
            return;
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
        {
            PhysicsInput.Refuse(b, "the position", p.ToString());
            // Putting the last written pose back makes the next comparison equal, so the error is
            // not repeated each step.
            t.position = b._writtenPosition;
            t.rotation = b._writtenRotation;
            return;
        }
        RigidBody body = b._body!;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        // Previous and current both jump, so a body sent from x = 0 to x = 100 is not drawn
        // sliding through x = 50.
        b._writtenPosition = b._previousPosition = b._currentPosition = p;
        b._writtenRotation = b._previousRotation = b._currentRotation = q;
    }

    /// <summary>One fixed step of the simulation: called by the frame loop after the fixed updates.</summary>
    public static void RunFixedStep(float dt)
    {
        if (_world == null)
            return;
        if (Colliders.Count == 0 && Bodies.Count == 0)
        {
            Contacts.Clear(); // everything left (a scene change): no one is there to hear the ends
            return;
        }
        SyncTransforms();
        for (int i = 0; i < Bodies.Count; i++)
            BeforeStep(Bodies[i], dt);
        _world.Step(dt, false);
        stepsRun++;
        for (int i = 0; i < Bodies.Count; i++)
            AfterStep(Bodies[i]);
        // The poses just written came from the bodies themselves, so a query later in this frame
        // needs no new sync.
        _syncedStep = stepsRun;
        Contacts.AfterStep(stepsRun);
    }

    private static void BeforeStep(PhysicsBody b, float dt)
    {
        RigidBody body = b._body!;
        b._velocityBeforeStep = body.Velocity.ToV();
        b._spinBeforeStep = body.AngularVelocity.ToV();
        if (b.motion == BodyMotion.Driven)
        {
            // Moved by its transform: the velocity that gets it there this step, so what it hits is pushed.
            Vector3 p = b.transform.position;
            Quaternion q = b.transform.rotation;
            if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
                return;
            Vector3 from = body.Position.ToV();
            // A body 0.1 m short of its transform with dt = 0.02 gets 5 m/s, which covers the gap
            // in this one step.
            body.Velocity = ((p - from) / dt).ToJ();
            Quaternion turn = q * Quaternion.Inverse(body.Orientation.ToQ());
            // q and -q are the same rotation, but a negative W yields the long way round: W =
            // -0.7071 would give 270 degrees, negated it gives 90.
            if (turn.W < 0f)
                turn = Quaternion.Negate(turn);
            // W is the cosine of half the angle, and the vector part is the axis times its sine. A
            // quarter turn about Y has W = 0.7071, so angle = 1.571 and axis = (0, 1, 0). Near
            // zero rotation the division is skipped and the spin is zero.
            float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            float sin = MathF.Sqrt(MathF.Max(1f - turn.W * turn.W, 0f));
            Vector3 axis = sin > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / sin : Vector3.Zero;
            body.AngularVelocity = (axis * (angle / dt)).ToJ();
            b._velocityBeforeStep = body.Velocity.ToV();
            b._spinBeforeStep = body.AngularVelocity.ToV();
            b._writtenPosition = p;
            b._writtenRotation = q;
            return;
        }
        // Set anew each step because the factor depends on dt, which is also why the drag setters
        // need no Apply. Drag 1 with dt = 0.02 gives 1 - 1/1.02, about 0.0196, so roughly 2% of
        // the speed goes.
        body.Damping = b.StepDamping(dt);
        b._previousPosition = b._currentPosition;
        b._previousRotation = b._currentRotation;
    }

    private static void AfterStep(PhysicsBody b)
    {
        RigidBody body = b._body!;
        if (b.motion == BodyMotion.Driven)
            return;
        Vector3 p = body.Position.ToV();
        Quaternion q = body.Orientation.ToQ();
        b._currentPosition = p;
        b._currentRotation = q;
        Write(b, p, q);
    }

    private static void Write(PhysicsBody b, Vector3 p, Quaternion q)
    {
        Transform t = b.transform;
        t.position = p;
        t.rotation = q;
        // Read back rather than copied from p and q: any rounding inside the transform would
        // otherwise look like a script's move to TeleportIfMoved.
        b._writtenPosition = t.position;
        b._writtenRotation = t.rotation;
    }

    /// <summary>Places smoothed bodies between their last two step poses; called once a frame before drawing.</summary>
    public static void BlendPoses(float alpha)
    {
        if (_world == null)
            return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < Bodies.Count; i++)
        {
            PhysicsBody b = Bodies[i];
            if (b.smoothing != PoseSmoothing.Interpolate || b.motion != BodyMotion.Simulated || b.IsDestroyed)
                continue;
            // With x going from 1 to 2 and alpha 0.25 the transform gets 1.25. The simulated body
            // keeps its own pose, so the next step does not start from the blended one.
            Write(b, Vector3.Lerp(b._previousPosition, b._currentPosition, alpha),
                Quaternion.Slerp(b._previousRotation, b._currentRotation, alpha));
        }
    }

    /// <summary>
    /// Clears the back references before the lists that lead to them. A leftover _inWorld or _body
    /// would make a later Add return early, and a leftover _ownBody would be reused by Home after
    /// its world was disposed.
    /// </summary>
    public static void Reset()
    {
        Contacts.Clear();
        foreach (Collider c in Colliders)
        {
            c._inWorld = false;
            c._host = null;
            c._hostBody = null;
            c._ownBody = null;
            c._shapes.Clear();
        }
        foreach (PhysicsBody b in Bodies)
            b._body = null;
        Colliders.Clear();
        Regions.Clear();
        Bodies.Clear();
        ByShape.Clear();
        _world?.Dispose();
        _world = null;
        _gravity = new Vector3(0f, -9.81f, 0f);
        _bodiesSleep = true;
        _syncedFrame = _syncedStep = -1;
        stepsRun = 0;
    }

    /// <summary>Keeps regions out of the solver: they report overlaps but push nothing.</summary>
    private sealed class SolidOnlyFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // True lets the contact through to the solver. With no regions the two lookups are
            // skipped; otherwise either shape belonging to a non-solid collider rejects the pair,
            // and a shape missing from the map counts as solid.
            if (Regions.Count == 0)
                return true;
            return !(ByShape.TryGetValue(shapeA.ShapeId, out Collider? a) && !a.solid)
                && !(ByShape.TryGetValue(shapeB.ShapeId, out Collider? b) && !b.solid);
        }
    }
}
