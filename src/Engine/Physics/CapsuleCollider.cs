using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A capsule of <see cref="height"/> from end to end and <see cref="radius"/>, along the object's x, y or z axis
/// (<see cref="direction"/> 0, 1 or 2), around the collider's centre.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float height
    {
        get => _height;
        set
        {
            if (!PhysicsInput.Accept(this, "the height", value))
                return;
            _height = value;
            _shapeDirty = true;
        }
    }

    /// <summary>The axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            _shapeDirty = true;
        }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Vector3 a = Abs(scale);
        (float along, float across) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        float r = Positive(_radius * across);
        float length = MathF.Max(_height * along - 2f * r, 0f);
        JMatrix? turn = _direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2f),
            2 => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => null,
        };
        into.Add(Positioned(new CapsuleShape(r, length), center * scale, turn));
    }
}
