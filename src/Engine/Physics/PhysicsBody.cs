using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>How a <see cref="PhysicsBody"/> moves.</summary>
public enum BodyMotion
{
    /// <summary>Moved by the simulation: gravity, forces, impulses and contacts.</summary>
    Simulated = 0,

    /// <summary>Moved only by its transform (scripts, animation); pushes simulated bodies out of its way.</summary>
    Driven = 1,
}

/// <summary>Axes along which, or about which, a body may not move.</summary>
[Flags]
public enum AxisLock
{
    None = 0,
    MoveX = 1,
    MoveY = 2,
    MoveZ = 4,
    TurnX = 8,
    TurnY = 16,
    TurnZ = 32,
    Move = MoveX | MoveY | MoveZ,
    Turn = TurnX | TurnY | TurnZ,
}

/// <summary>How a body's pose reaches its transform between fixed steps.</summary>
public enum PoseSmoothing
{
    /// <summary>The pose of the last fixed step.</summary>
    None = 0,

    /// <summary>Between the last two fixed steps' poses, by how far the frame is into the next step.</summary>
    Interpolate = 1,
}

/// <summary>
/// Makes the colliders of its object one moving body. The world steps it in the engine's fixed step and writes the
/// pose back to the transform; a script that sets the transform moves the body there. Velocities and forces are
/// world-space; angular velocity is in radians per second. Values that are not finite numbers are refused.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private BodyMotion _motion;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _gravity = true;
    private AxisLock _locks;

    internal RigidBody? _body;
    internal Vector3 _writtenPosition;
    internal Quaternion _writtenRotation;
    internal Vector3 _previousPosition, _currentPosition;
    internal Quaternion _previousRotation, _currentRotation;
    internal Vector3 _pendingVelocity;
    internal Vector3 _pendingAngularVelocity;
    internal bool _hasPendingVelocity, _hasPendingAngular;
    internal Vector3 _velocityBeforeStep, _spinBeforeStep;

    public BodyMotion motion
    {
        get => _motion;
        set
        {
            _motion = value;
            Apply();
        }
    }

    /// <summary>Mass in kilograms (above zero).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!PhysicsInput.Accept(this, "the mass", value))
                return;
            _mass = MathF.Max(value, 1e-4f);
            Apply();
        }
    }

    /// <summary>How fast the body loses speed, per second (0: not at all).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!PhysicsInput.Accept(this, "the drag", value))
                return;
            _drag = MathF.Max(value, 0f);
        }
    }

    /// <summary>How fast the body loses its spin, per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!PhysicsInput.Accept(this, "the angular drag", value))
                return;
            _angularDrag = MathF.Max(value, 0f);
        }
    }

    /// <summary>Whether the world's gravity pulls it.</summary>
    public bool fallsWithGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            Apply();
        }
    }

    public AxisLock lockedAxes
    {
        get => _locks;
        set
        {
            _locks = value;
            Apply();
        }
    }

    public PoseSmoothing smoothing { get; set; }

    public Vector3 velocity
    {
        get => _body != null ? _body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!PhysicsInput.Accept(this, "the velocity", value))
                return;
            if (_body != null)
                _body.Velocity = value.ToJ();
            else
                (_pendingVelocity, _hasPendingVelocity) = (value, true);
        }
    }

    public Vector3 angularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToV() : _pendingAngularVelocity;
        set
        {
            if (!PhysicsInput.Accept(this, "the angular velocity", value))
                return;
            if (_body != null)
                _body.AngularVelocity = value.ToJ();
            else
                (_pendingAngularVelocity, _hasPendingAngular) = (value, true);
        }
    }

    /// <summary>True while the world has put the body to rest.</summary>
    public bool isSleeping => _body != null && !_body.IsActive;

    public void Sleep() => _body?.SetActivationState(false);

    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>A force in newtons acting over the next fixed step, through the centre of mass.</summary>
    public void ApplyForce(Vector3 force)
    {
        if (_body == null || !PhysicsInput.Accept(this, "the force", force))
            return;
        JVector f = force.ToJ();
        _body.AddForce(f);
    }

    /// <summary>A force in newtons acting over the next fixed step at a world point (it may also turn the body).</summary>
    public void ApplyForceAt(Vector3 force, Vector3 point)
    {
        if (_body == null || !PhysicsInput.Accept(this, "the force", force) || !PhysicsInput.Accept(this, "the force's point", point))
            return;
        JVector f = force.ToJ(), p = point.ToJ();
        _body.AddForce(f, p);
    }

    /// <summary>A change of momentum in newton-seconds, at once.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (_body == null || !PhysicsInput.Accept(this, "the impulse", impulse))
            return;
        JVector i = impulse.ToJ();
        _body.ApplyImpulse(i);
    }

    public void ApplyImpulseAt(Vector3 impulse, Vector3 point)
    {
        if (_body == null || !PhysicsInput.Accept(this, "the impulse", impulse) || !PhysicsInput.Accept(this, "the impulse's point", point))
            return;
        JVector i = impulse.ToJ(), p = point.ToJ();
        _body.ApplyImpulse(i, p);
    }

    /// <summary>A turning force in newton-metres acting over the next fixed step.</summary>
    public void ApplyTorque(Vector3 torque)
    {
        if (_body == null || !PhysicsInput.Accept(this, "the torque", torque))
            return;
        _body.Torque += torque.ToJ();
    }

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    /// <summary>Puts the settings on the world's body (mass, motion, gravity, locks).</summary>
    internal void Apply()
    {
        if (_body == null)
            return;
        _body.MotionType = _motion == BodyMotion.Driven ? MotionType.Kinematic : MotionType.Dynamic;
        _body.AffectedByGravity = _gravity;
        MotionAxes allowed = MotionAxes.All;
        if ((_locks & AxisLock.MoveX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_locks & AxisLock.MoveY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_locks & AxisLock.MoveZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_locks & AxisLock.TurnX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_locks & AxisLock.TurnY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_locks & AxisLock.TurnZ) != 0) allowed &= ~MotionAxes.AngularZ;
        _body.AllowedMotion = allowed;
        UpdateMass();
    }

    internal void UpdateMass()
    {
        if (_body == null || _motion == BodyMotion.Driven)
            return;
        if (_body.Shapes.Count > 0)
            _body.SetMassInertia(_mass);
        else
        {
            JSymmetricMatrix unit = JSymmetricMatrix.Identity;
            _body.SetMassInertia(in unit, _mass, false);
        }
    }

    /// <summary>Damping factors for one step of <paramref name="dt"/> seconds.</summary>
    internal (float, float) StepDamping(float dt) => (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
}
