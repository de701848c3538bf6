using System.Numerics;

namespace Engine;

/// <summary>
/// Components of an object with colliders get these calls after the fixed step in which a touch or an overlap
/// started, went on or ended. Every method has an empty default, so a receiver writes only those it needs.
/// </summary>
public interface IContactReceiver
{
    /// <summary>A solid collider of this object started touching another one.</summary>
    void OnContactStart(ContactReport contact) { }

    void OnContactStay(ContactReport contact) { }

    void OnContactEnd(ContactReport contact) { }

    /// <summary>A collider entered a region of this object, or this object's collider entered a region.</summary>
    void OnOverlapStart(Collider other) { }

    void OnOverlapStay(Collider other) { }

    void OnOverlapEnd(Collider other) { }
}

/// <summary>
/// One touch between two colliders, as seen from one of them: the other collider, up to four world contact points,
/// the normal pointing from the other towards this one, and this one's velocity relative to the other at the first
/// point. The same report is filled anew for each call about this pair: copy what must outlive the call.
/// </summary>
public sealed class ContactReport
{
    internal readonly Vector3[] _points = new Vector3[4];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider ownCollider { get; internal set; } = null!;

    public SceneObject sceneObject => collider.sceneObject;

    public PhysicsBody? body => collider.attachedBody;

    public Vector3 normal { get; internal set; }

    public Vector3 relativeVelocity { get; internal set; }

    public int pointCount { get; internal set; }

    /// <summary>Contact point <paramref name="index"/> (0 to <see cref="pointCount"/> - 1) in world space.</summary>
    public Vector3 GetPoint(int index) =>
        (uint)index < (uint)pointCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "the contact has " + pointCount + " points");
}
