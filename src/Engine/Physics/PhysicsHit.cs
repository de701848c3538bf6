using System.Numerics;

namespace Engine;

/// <summary>What a query struck: where, the surface normal there (facing back along the query), how far along the query, and which collider.</summary>
public struct PhysicsHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    /// <summary>False for the empty hit a query returns when it struck nothing.</summary>
    public readonly bool found => collider != null;

    public readonly SceneObject? sceneObject => collider?._owner;

    public readonly Transform? transform => collider?._owner?.transform;

    public readonly PhysicsBody? body => collider?.attachedBody;

    public override readonly string ToString() =>
        found ? (sceneObject?.name ?? "?") + " at " + point + " (" + distance.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ")" : "(no hit)";
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised; a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float length = direction.Length();
        this.direction = length > 0f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => "Ray(" + origin + " → " + direction + ")";
}
