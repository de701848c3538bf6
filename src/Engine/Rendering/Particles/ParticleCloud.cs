using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>The space particles live in: the cloud's own (they move with it) or the world's (they stay where they were let out).</summary>
public enum ParticleSpace
{
    Local = 0,
    World = 1,
}

/// <summary>
/// A cloud of particles simulated on the CPU: it lets particles out of its <see cref="origin"/> at a rate per
/// second, per metre travelled and in bursts, over cycles of <see cref="duration"/> seconds; each particle
/// starts with a life, speed, size, angle and colour and then moves under gravity and the age settings
/// (velocity, speed cap, colour, size and spin over its life). A <see cref="ParticleDrawer"/> on the same
/// object draws it (one is attached on start when there is none). Bad settings (no capacity, a rate that is
/// not a number, a count of none) are reported once each and the cloud goes on without them.
/// </summary>
public sealed partial class ParticleCloud : Behaviour
{
    /// <summary>Seconds in one cycle of the system; launch values with curves read time / duration.</summary>
    public float duration = 5f;
    public bool loops = true;
    /// <summary>A looping cloud starts as if it had already run one full cycle.</summary>
    public bool startsWarm;
    /// <summary>Seconds between playing and the first particle.</summary>
    public float startDelay;
    public bool playsOnStart = true;

    /// <summary>Seconds a particle lives.</summary>
    public VaryingFloat lifespan = new(5f);
    /// <summary>Metres per second along the origin's direction at launch.</summary>
    public VaryingFloat launchSpeed = new(5f);
    /// <summary>Width of a particle in metres at launch.</summary>
    public VaryingFloat launchSize = new(1f);
    /// <summary>Degrees a particle is turned about the view axis at launch.</summary>
    public VaryingFloat launchAngle = new(0f);
    public VaryingColour launchColour = new(Color.white);

    /// <summary>How much of the world's gravity (9.81 m/s² down) pulls on the particles.</summary>
    public float gravityFactor;
    public ParticleSpace space = ParticleSpace.Local;
    /// <summary>The most particles alive at once; further ones are not let out.</summary>
    public int capacity = 1000;
    /// <summary>Repeatable runs: each play from a full stop restarts the random draws from this seed (0: a new seed each time).</summary>
    public int seed;

    public VaryingFloat ratePerSecond = new(10f);
    /// <summary>Particles per metre the cloud's object moves (in the world).</summary>
    public VaryingFloat ratePerMetre = new(0f);
    public List<ParticleBurst> bursts = new();
    public ParticleOrigin origin = new();

    /// <summary>Velocity added along x, y, z at each age (in the cloud's space); null for none.</summary>
    public VaryingFloat? ageVelocityX, ageVelocityY, ageVelocityZ;
    /// <summary>The most speed a particle keeps at each age; null for no cap.</summary>
    public VaryingFloat? speedCap;
    /// <summary>How much of the speed above the cap is taken away each second's frame: 1 cuts it at once.</summary>
    public float speedCapDamping = 1f;
    /// <summary>Multiplies the launch colour at each age (0..1 of the life); null keeps it.</summary>
    public VaryingColour? colourByAge;
    /// <summary>Multiplies the launch size at each age; null keeps it.</summary>
    public VaryingFloat? sizeByAge;
    /// <summary>Degrees per second a particle turns at each age; null for no spin.</summary>
    public VaryingFloat? spinByAge;

    public static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    /// <summary>True from play until stop (or the end of a cycle that does not loop): it lets particles out.</summary>
    public bool isEmitting => _emitting;

    public bool isPaused => _paused;

    /// <summary>True while it lets particles out or any are still alive.</summary>
    public bool anyAlive => _emitting || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int liveCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float cycleTime => _time;

    protected override void Start()
    {
        if (FindComponent<ParticleDrawer>() == null)
            sceneObject.AttachComponent<ParticleDrawer>();
        if (playsOnStart && !_emitting && _count == 0)
            Play();
    }

    protected override void Update()
    {
        if (Time.deltaTime > 0f)
            Step(Time.deltaTime);
    }

    /// <summary>Starts letting particles out (or carries on after a pause); from a full stop the cycle and the seed start over.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_emitting)
                return;
        }
        if (!_emitting && _count == 0)
            Restart();
        _emitting = true;
        _delayLeft = MathF.Max(0f, startDelay);
        _lastWorldPosition = transform.position;
        if (startsWarm && loops && duration > 0f)
        {
            // One whole cycle at once, in steps short enough for the curves to be followed.
            _delayLeft = 0f;
            float left = duration;
            while (left > 0f)
            {
                float dt = MathF.Min(left, 1f / 30f);
                Step(dt);
                left -= dt;
            }
        }
    }

    /// <summary>Freezes the cloud as it is; <see cref="Play"/> carries on.</summary>
    public void Pause() => _paused = true;

    /// <summary>Lets no more particles out; those alive live out their lives, or go at once when <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle now.</summary>
    public void Clear() => _count = 0;

    /// <summary>Lets <paramref name="count"/> particles out at once, whether or not the cloud is playing.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            WarnOnce(Warning.NoCount, "Emit was asked for " + count + " particles; it lets out none (give a count of 1 or more)");
            return;
        }
        PrepareStep();
        for (int i = 0; i < count; i++)
            Launch(0f);
    }

    /// <summary>Runs the cloud forward by <paramref name="seconds"/> now, in short steps, as the frames would (a paused cloud too).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
            return;
        bool paused = _paused;
        _paused = false;
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(seconds, 1f / 60f);
            Step(dt);
            seconds -= dt;
        }
        _paused = paused;
    }

    public Vector3 GetPosition(int index) => _position[Check(index)];

    public Vector3 GetVelocity(int index) => _velocity[Check(index)];

    public float GetAge(int index) => _age[Check(index)];

    public float GetLifespan(int index) => _life[Check(index)];

    /// <summary>The particle's colour now: its launch colour times the colour for its age.</summary>
    public Color GetColour(int index) => ColourOf(Check(index));

    /// <summary>The particle's width now: its launch size times the size for its age.</summary>
    public float GetSize(int index) => SizeOf(Check(index));

    /// <summary>The particle's angle now, in degrees.</summary>
    public float GetAngle(int index) => _angle[Check(index)];

    private int Check(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), "particle " + index + " of " + _count);
}
