using System.Numerics;

namespace Engine;

/// <summary>Rotations built from directions.</summary>
public static class Rotations
{
    /// <summary>
    /// The rotation that turns +z (forward) along <paramref name="direction"/> with +y as near <paramref name="up"/> as it
    /// can be; identity for a zero direction, and another up where up and direction are parallel.
    /// </summary>
    public static Quaternion Facing(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < 1e-18f || !float.IsFinite(direction.LengthSquared()))
            return Quaternion.Identity;
        Vector3 forward = Vector3.Normalize(direction);
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
            right = Vector3.Cross(MathF.Abs(forward.Z) > 0.9f ? Vector3.UnitX : Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion Facing(Vector3 direction) => Facing(direction, Vector3.UnitY);
}
