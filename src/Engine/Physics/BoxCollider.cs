/*
 * Holds a box's edge lengths and turns them into one scaled physics shape; setting the size only
 * marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="size"/> around the collider's centre, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            if (!PhysicsInput.Accept(this, "the size", value))
                return;
            _size = value;
            _shapeDirty = true;
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 s = Abs(_size * scale);
        // The centre keeps the scale's sign, unlike the edges, so mirroring moves an off-centre
        // box across.
        into.Add(Positioned(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), center * scale));
    }
}
