using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Questions to the physics world: rays, swept spheres and boxes, and overlap tests, each with a distance limit and a
/// layer mask (bit n set: objects on layer n count). Regions (colliders that are not solid) are skipped unless
/// <see cref="queriesHitRegions"/> is set. A direction of zero length, or any value that is not a finite number,
/// finds nothing. Lists of hits are sorted by distance, or by a comparison the caller gives.
/// </summary>
public static class Physics
{
    private const float Unlimited = 1e30f;

    // The query in progress: queries run on the main thread, one at a time, so the filters read these.
    private static int _mask;
    private static Collider? _ignore;
    private static readonly List<PhysicsHit> Found = new();
    private static readonly List<IDynamicTreeProxy> Candidates = new();
    private static readonly List<Collider> Overlapping = new();
    private static readonly DynamicTree.RayCastFilterPre AcceptProxy = Accepts;
    private static readonly DynamicTree.SweepCastFilterPre AcceptSweptProxy = Accepts;
    private static readonly DynamicTree.RayCastFilterPost CollectRay = CollectRayHit;
    private static readonly Comparison<PhysicsHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);
    private static Vector3 _rayOrigin, _rayDirection;

    /// <summary>The pull on simulated bodies, in metres per second squared.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                ConsoleLog.LogError("Physics: the gravity " + value + " was refused: it must be finite numbers");
                return;
            }
            PhysicsWorld.gravity = value;
        }
    }

    /// <summary>Whether bodies that have come to rest are put to sleep (and woken when touched); true unless set.</summary>
    public static bool bodiesSleep
    {
        get => PhysicsWorld.bodiesSleep;
        set => PhysicsWorld.bodiesSleep = value;
    }

    /// <summary>Whether queries also find regions (colliders that are not solid); false unless set.</summary>
    public static bool queriesHitRegions { get; set; }

    /// <summary>Brings every collider and body to its transform now (queries do this by themselves once a frame).</summary>
    public static void SyncTransforms()
    {
        if (PhysicsWorld.exists)
            PhysicsWorld.SyncTransforms();
    }

    // ---- rays ----

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; false when there is none.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        CastRay(origin, direction, out hit, maxDistance, layerMask, null);

    internal static bool CastRay(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance, int layerMask, Collider? ignore)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, out Vector3 d))
            return false;
        _mask = layerMask;
        _ignore = ignore;
        var tree = PhysicsWorld.world.DynamicTree;
        bool any = tree.RayCast(origin.ToJ(), d.ToJ(), Limit(maxDistance), AcceptProxy, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _ignore = null;
        if (!any || PhysicsWorld.ColliderOf(proxy) is not Collider c)
            return false;
        hit = MakeHit(c, origin + d * lambda, normal.ToV(), lambda, d);
        return true;
    }

    /// <summary>The nearest hit along the ray, or an empty hit (<c>found</c> false): the form scripts call.</summary>
    public static PhysicsHit FirstRayHit(Ray ray, float maxDistance, int layerMask)
    {
        CastRay(ray.origin, ray.direction, out PhysicsHit hit, maxDistance, layerMask);
        return hit;
    }

    /// <summary>
    /// Every collider the ray strikes within <paramref name="maxDistance"/> (the nearest point on each), written into
    /// <paramref name="results"/> nearest first; returns how many were written. Allocates nothing.
    /// </summary>
    public static int CastRayAll(Vector3 origin, Vector3 direction, PhysicsHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectAll(origin, direction, maxDistance, layerMask);
        Found.Sort(ByDistance);
        int n = Math.Min(Found.Count, results.Length);
        Found.CopyTo(0, results, 0, n);
        Found.Clear();
        return n;
    }

    /// <summary>Every collider the ray strikes, nearest first (the nearest point on each).</summary>
    public static List<PhysicsHit> RayHits(Ray ray, float maxDistance, int layerMask) => RayHits(ray, maxDistance, layerMask, null);

    /// <summary>Every collider the ray strikes, in the order <paramref name="order"/> gives (nearest first when null).</summary>
    public static List<PhysicsHit> RayHits(Ray ray, float maxDistance, int layerMask, Comparison<PhysicsHit>? order)
    {
        CollectAll(ray.origin, ray.direction, maxDistance, layerMask);
        var hits = new List<PhysicsHit>(Found);
        Found.Clear();
        hits.Sort(ByDistance);
        if (order != null)
            SortStable(hits, order);
        return hits;
    }

    private static void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        Found.Clear();
        if (!Prepare(origin, direction, maxDistance, out Vector3 d))
            return;
        _mask = layerMask;
        _rayOrigin = origin;
        _rayDirection = d;
        // The filter after the exact test keeps each hit and turns it down, so the tree goes on to the next one.
        PhysicsWorld.world.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), Limit(maxDistance), AcceptProxy, CollectRay, out _, out _, out _);
    }

    private static bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (PhysicsWorld.ColliderOf(result.Entity) is not Collider c)
            return false;
        PhysicsHit hit = MakeHit(c, _rayOrigin + _rayDirection * result.Lambda, result.Normal.ToV(), result.Lambda, _rayDirection);
        for (int i = 0; i < Found.Count; i++)
        {
            if (Found[i].collider == c)
            {
                if (hit.distance < Found[i].distance)
                    Found[i] = hit;
                return false;
            }
        }
        Found.Add(hit);
        return false;
    }

    // ---- swept shapes ----

    /// <summary>The first collider a ball of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along the direction.</summary>
    public static bool CastSphere(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f || !Prepare(origin, direction, maxDistance, out Vector3 d))
            return false;
        _mask = layerMask;
        JVector p = origin.ToJ(), dir = d.ToJ();
        bool any = PhysicsWorld.world.DynamicTree.SweepCastSphere(radius, in p, in dir, Limit(maxDistance), AcceptSweptProxy, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        return any && Swept(proxy, pointB, normal, lambda, d, out hit);
    }

    public static PhysicsHit FirstSphereHit(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        CastSphere(origin, radius, direction, out PhysicsHit hit, maxDistance, layerMask);
        return hit;
    }

    /// <summary>The first collider a box (half sizes, turned by <paramref name="rotation"/>) meets when moved along the direction.</summary>
    public static bool CastBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        if (!JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(rotation) || !Prepare(center, direction, maxDistance, out Vector3 d))
            return false;
        _mask = layerMask;
        JVector half = Vector3.Abs(halfExtents).ToJ(), p = center.ToJ(), dir = d.ToJ();
        JQuaternion q = Normalized(rotation).ToJ();
        bool any = PhysicsWorld.world.DynamicTree.SweepCastBox(in half, in q, in p, in dir, Limit(maxDistance), AcceptSweptProxy, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        return any && Swept(proxy, pointB, normal, lambda, d, out hit);
    }

    public static PhysicsHit FirstBoxHit(Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector3 direction, float maxDistance, int layerMask)
    {
        CastBox(center, halfExtents, rotation, direction, out PhysicsHit hit, maxDistance, layerMask);
        return hit;
    }

    // ---- overlaps ----

    /// <summary>The colliders that a ball at <paramref name="center"/> touches, in the order they entered the world.</summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f || !PhysicsWorld.exists)
            return new List<Collider>();
        var support = SupportPrimitives.CreateSphere(radius);
        JVector r = new(radius, radius, radius);
        return Overlap(ref support, center, Quaternion.Identity, r, layerMask);
    }

    /// <summary>The colliders that a box (half sizes, turned by <paramref name="rotation"/>) touches.</summary>
    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = -1)
    {
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(rotation) || !PhysicsWorld.exists)
            return new List<Collider>();
        Vector3 half = Vector3.Abs(halfExtents);
        Quaternion q = Normalized(rotation);
        var support = SupportPrimitives.CreateBox(half.ToJ());
        // The world box around the turned box.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        Vector3 reach = new(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Overlap(ref support, center, q, reach.ToJ(), layerMask);
    }

    private static List<Collider> Overlap<T>(ref T support, Vector3 center, Quaternion rotation, JVector reach, int layerMask) where T : ISupportMappable
    {
        PhysicsWorld.SyncForQuery();
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - reach, c + reach);
        Candidates.Clear();
        PhysicsWorld.world.DynamicTree.Query(Candidates, in box);
        JQuaternion q = rotation.ToJ();
        Overlapping.Clear();
        _mask = layerMask;
        foreach (IDynamicTreeProxy proxy in Candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || PhysicsWorld.ColliderOf(proxy) is not Collider collider)
                continue;
            if (Overlapping.Contains(collider))
                continue;
            JQuaternion oq = shape.RigidBody.Orientation;
            JVector op = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(in support, in shape, in q, in oq, in c, in op))
                Overlapping.Add(collider);
        }
        Candidates.Clear();
        Overlapping.Sort((a, b) => a.id.CompareTo(b.id));
        var result = new List<Collider>(Overlapping);
        Overlapping.Clear();
        return result;
    }

    // ---- shared ----

    private static bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return false;
        float length = direction.Length();
        if (length < 1e-8f || !PhysicsWorld.exists)
            return false;
        unit = direction / length;
        PhysicsWorld.SyncForQuery();
        return true;
    }

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : Unlimited;

    private static bool Accepts(IDynamicTreeProxy proxy)
    {
        Collider? c = PhysicsWorld.ColliderOf(proxy);
        if (c == null || c == _ignore || c._owner == null)
            return false;
        if (!c.solid && !queriesHitRegions)
            return false;
        return (_mask & (1 << c._owner.layer)) != 0;
    }

    private static bool Swept(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, Vector3 d, out PhysicsHit hit)
    {
        hit = default;
        if (PhysicsWorld.ColliderOf(proxy) is not Collider c)
            return false;
        hit = MakeHit(c, pointB.ToV(), normal.ToV(), lambda, d);
        return true;
    }

    private static PhysicsHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance, Vector3 along)
    {
        float length = normal.Length();
        normal = length > 0f ? normal / length : -along;
        if (Vector3.Dot(normal, along) > 0f)
            normal = -normal;
        return new PhysicsHit { point = point, normal = normal, distance = distance, collider = c };
    }

    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() > 0f ? Quaternion.Normalize(q) : Quaternion.Identity;

    // Array.Sort is not stable; hits that the caller's order calls equal keep their distance order.
    private static void SortStable(List<PhysicsHit> hits, Comparison<PhysicsHit> order)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            PhysicsHit h = hits[i];
            int j = i - 1;
            while (j >= 0 && order(hits[j], h) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}
