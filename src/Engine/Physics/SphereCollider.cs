using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A ball of <see cref="radius"/> around the collider's centre; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (!PhysicsInput.Accept(this, "the radius", value))
                return;
            _radius = value;
            _shapeDirty = true;
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 a = Abs(scale);
        into.Add(Positioned(new SphereShape(Positive(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)))), center * scale));
    }
}
