/*
 * Compares the pairs that touch or overlap in the step just run with those remembered from earlier
 * steps, and tells both sides of a pair what changed. AfterStep drives it: CollectTouches reads
 * Jitter2's contacts, CollectOverlaps queries the tree around each region, and both pass their
 * finds to Touch, which stamps the pair with the step number and queues a start or a stay. A
 * remembered pair without the new stamp has ended. Calls go out only after collecting and sorting,
 * so receivers never run while the pairs are being gathered. Pair objects and their reports are
 * recycled through a spare stack.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Turns the world's touching pairs and the regions' overlaps of each step into start, stay and end calls. The calls
/// of one step are sorted by the pair's collider ids and the kind, so their order does not depend on hashing or on
/// the solver; a receiver on an object destroyed meanwhile gets nothing.
/// </summary>
internal sealed class ContactTracker
{
    private enum Phase { Start = 0, Stay = 1, End = 2 }

    private sealed class Pair
    {
        /// <summary>
        /// The collider with the lower id is a, whichever order the pair was found in.
        /// </summary>
        public Collider a = null!, b = null!;
        public long key;
        /// <summary>
        /// Set when the pair starts and kept until it ends; it picks overlap calls over contact
        /// calls.
        /// </summary>
        public bool region;
        /// <summary>
        /// The last step in which Touch marked the pair; AfterStep ends a pair whose value is not
        /// the current step.
        /// </summary>
        public int seenStep;
        public readonly ContactReport forA = new(), forB = new();
    }

    private readonly record struct Pending(Pair Pair, Phase Phase);

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _spare = new();
    private readonly List<Pending> _events = new();
    private readonly List<Pair> _ended = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<IContactReceiver> _receivers = new();
    private static readonly Comparison<Pending> Order = (x, y) =>
    {
        int c = x.Pair.a.id.CompareTo(y.Pair.a.id);
        if (c == 0)
            c = x.Pair.b.id.CompareTo(y.Pair.b.id);
        return c != 0 ? c : ((int)x.Phase).CompareTo((int)y.Phase);
    };

    /// <summary>
    /// The step number must differ from the previous call's, since a pair already stamped with it
    /// counts as handled.
    /// </summary>
    public void AfterStep(int step)
    {
        CollectTouches(step);
        CollectOverlaps(step);
        foreach (Pair p in _pairs.Values)
        {
            if (p.seenStep != step)
                _ended.Add(p);
        }
        // An ended pair was not filled in this step, so the report of its end call still holds the
        // points, normal and velocity of its last touch.
        foreach (Pair p in _ended)
        {
            _pairs.Remove(p.key);
            _events.Add(new Pending(p, Phase.End));
        }
        if (_events.Count > 1)
            _events.Sort(Order);
        try
        {
            foreach (Pending e in _events)
                Deliver(e.Pair, e.Phase);
        }
        finally
        {
            // Runs even if delivery throws, so that old events are not sent again in the next
            // step. Ended pairs become spare only here, because the queued events refer to them
            // until delivery is over.
            _events.Clear();
            foreach (Pair p in _ended)
                _spare.Push(p);
            _ended.Clear();
        }
    }

    /// <summary>
    /// Forgets the pairs without sending end calls; a pair that still touches later counts as a new
    /// start.
    /// </summary>
    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
        _ended.Clear();
        _spare.Clear();
    }

    private void CollectTouches(int step)
    {
        List<PhysicsBody> bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody? body = bodies[i]._body;
            if (body == null)
                continue;
            foreach (Arbiter arbiter in body.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                // No contact slot is in use: the arbiter exists, but the shapes have no contact
                // point.
                if (data.UsageMask == 0)
                    continue;
                if (PhysicsWorld.ColliderOf(data.Key.Key1) is not Collider a || PhysicsWorld.ColliderOf(data.Key.Key2) is not Collider b)
                    continue;
                // Null when the pair was already marked in this step, as when the other body lists
                // the same arbiter or a collider has several shapes. The report then keeps the
                // contact that was found first.
                Pair? pair = Touch(a, b, region: false, step, out bool started);
                if (pair != null)
                    Fill(pair, ref data, arbiter.Body1, arbiter.Body2, started);
            }
        }
    }

    private void CollectOverlaps(int step)
    {
        List<Collider> regions = PhysicsWorld.Regions;
        if (regions.Count == 0)
            return;
        var tree = PhysicsWorld.world.DynamicTree;
        for (int r = 0; r < regions.Count; r++)
        {
            Collider region = regions[r];
            foreach (RigidBodyShape shape in region._shapes)
            {
                JBoundingBox box = shape.WorldBoundingBox;
                _candidates.Clear();
                // The box query only narrows the choice; Overlaps below makes the exact test.
                tree.Query(_candidates, in box);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || PhysicsWorld.ColliderOf(proxy) is not Collider c || c == region)
                        continue;
                    if (!c.solid && c.id < region.id)
                        continue; // two regions: counted once, from the one with the lower id
                    if (IsFixed(region) && IsFixed(c))
                        continue; // nothing moves in or out: a region laid on the ground does not report the ground
                    if (Overlaps(shape, other))
                        Touch(region, c, region: true, step, out _);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Fixed means that no PhysicsBody carries the collider and its own body is static; a type that
    /// overrides ownMotion with another motion is not fixed.
    /// </summary>
    private static bool IsFixed(Collider c) => c._hostBody == null && c.ownMotion == MotionType.Static;

    internal static bool Overlaps(RigidBodyShape x, RigidBodyShape y)
    {
        RigidBody bx = x.RigidBody, by = y.RigidBody;
        JQuaternion ox = bx.Orientation, oy = by.Orientation;
        JVector px = bx.Position, py = by.Position;
        return NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py);
    }

    /// <summary>Marks the pair as touching in this step; null when it was marked already.</summary>
    private Pair? Touch(Collider x, Collider y, bool region, int step, out bool started)
    {
        started = false;
        (Collider a, Collider b) = x.id < y.id ? (x, y) : (y, x);
        // The lower id fills the high half and the higher id the low half, so both orders give one
        // key: ids 3 and 7 give 3 * 2^32 + 7 = 12884901895. The uint cast keeps a sign from
        // spreading into the high half.
        long key = ((long)a.id << 32) | (uint)b.id;
        if (_pairs.TryGetValue(key, out Pair? pair))
        {
            if (pair.seenStep == step)
                return null;
            pair.seenStep = step;
            _events.Add(new Pending(pair, Phase.Stay));
            return pair;
        }
        started = true;
        // A spare pair still carries its former values, so the key, colliders, stamp and point
        // counts are all set anew below.
        pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
        pair.a = a;
        pair.b = b;
        pair.key = key;
        pair.region = region;
        pair.seenStep = step;
        pair.forA.ownCollider = pair.forB.collider = a;
        pair.forA.collider = pair.forB.ownCollider = b;
        pair.forA.pointCount = pair.forB.pointCount = 0;
        _pairs.Add(key, pair);
        _events.Add(new Pending(pair, Phase.Start));
        return pair;
    }

    /// <summary>
    /// Packs the used slots to the front of both reports: mask 1010 in binary puts slots 1 and 3 at
    /// points 0 and 1, with a count of 2. The normal and the velocity come from the first used slot
    /// alone.
    /// </summary>
    private static void Fill(Pair pair, ref ContactData data, RigidBody body1, RigidBody body2, bool started)
    {
        int n = 0;
        Vector3 normal = Vector3.Zero;
        Vector3 firstR1 = default, firstR2 = default;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
                continue;
            ref ContactData.Contact c = ref Contact(ref data, i);
            Vector3 point = body1.Position.ToV() + c.RelativePosition1.ToV();
            if (n == 0)
            {
                normal = c.Normal.ToV();
                firstR1 = c.RelativePosition1.ToV();
                firstR2 = c.RelativePosition2.ToV();
            }
            pair.forA._points[n] = pair.forB._points[n] = point;
            n++;
        }
        pair.forA.pointCount = pair.forB.pointCount = n;
        // A touch that starts is reported with the speeds from before the step: the solver has already stopped the impact.
        Vector3 v1 = Speed(body1, started) + Vector3.Cross(Spin(body1, started), firstR1);
        Vector3 v2 = Speed(body2, started) + Vector3.Cross(Spin(body2, started), firstR2);
        // Body1 is not necessarily the body of a, as a is chosen by id, so the host decides the
        // sign. If a falls at (0, -5, 0) onto a resting b, forA gets (0, -5, 0) and forB (0, 5,
        // 0).
        bool aOnBody1 = pair.a._host == body1;
        Vector3 relA = aOnBody1 ? v1 - v2 : v2 - v1;
        pair.forA.relativeVelocity = relA;
        pair.forB.relativeVelocity = -relA;
        // Normal from b towards a: whichever sign points from b's shape centre to a's.
        Vector3 fromB = pair.a.transform.position - pair.b.transform.position;
        // With a two units above b, a normal of (0, -1, 0) gives -2 and is flipped to (0, 1, 0); a
        // product of zero leaves it as it was.
        if (Vector3.Dot(normal, fromB) < 0f)
            normal = -normal;
        pair.forA.normal = normal;
        pair.forB.normal = -normal;
    }

    /// <summary>
    /// Only a body tagged with a PhysicsBody has a stored speed from before the step; others give
    /// their current one.
    /// </summary>
    private static Vector3 Speed(RigidBody body, bool before) =>
        before && body.Tag is PhysicsBody b ? b._velocityBeforeStep : body.Velocity.ToV();

    private static Vector3 Spin(RigidBody body, bool before) =>
        before && body.Tag is PhysicsBody b ? b._spinBeforeStep : body.AngularVelocity.ToV();

    /// <summary>
    /// Returns a reference into the contact data, so no slot is copied.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void Deliver(Pair pair, Phase phase)
    {
        Send(pair.a, pair.b, pair.region, phase, pair.forA);
        Send(pair.b, pair.a, pair.region, phase, pair.forB);
    }

    /// <summary>
    /// Only the receiving side is checked, so the other collider passed on may already be
    /// destroyed.
    /// </summary>
    private void Send(Collider self, Collider other, bool region, Phase phase, ContactReport report)
    {
        SceneObject? obj = self._owner;
        if (obj == null || obj.IsDestroyed || self._destroyed)
            return;
        _receivers.Clear();
        // The receivers are gathered first, because a call may add or remove components of this
        // object.
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactReceiver r && !components[i]._destroyed)
                _receivers.Add(r);
        }
        foreach (IContactReceiver r in _receivers)
        {
            if (obj.IsDestroyed || ((Component)r)._destroyed)
                break;
            try
            {
                if (region)
                {
                    switch (phase)
                    {
                        case Phase.Start: r.OnOverlapStart(other); break;
                        case Phase.Stay: r.OnOverlapStay(other); break;
                        default: r.OnOverlapEnd(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case Phase.Start: r.OnContactStart(report); break;
                        case Phase.Stay: r.OnContactStay(report); break;
                        default: r.OnContactEnd(report); break;
                    }
                }
            }
            catch (Exception e)
            {
                // An exception is logged and the loop goes on, so one failing receiver does not
                // silence the next.
                ConsoleLog.LogException(e);
            }
        }
        _receivers.Clear();
    }
}
