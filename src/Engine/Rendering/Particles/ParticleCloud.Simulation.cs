/*
 * Runs a particle cloud's simulation one Step at a time. Step refreshes the array size, transform
 * and gravity, then Advance ages and moves the live particles, EmitOver launches new ones and
 * UpdateBounds measures them. Advance goes before EmitOver because Launch already moves a newborn
 * through its own share of the step. One index means one particle across the arrays, and the first
 * _count entries are live; RemoveAt changes their order. Positions and velocities are in the
 * cloud's or the world's axes, depending on space.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine;

// The simulation: particles in parallel arrays sized to the capacity, removed by moving the last one into
// the gap, so a step touches only the live ones and allocates nothing.
public sealed partial class ParticleCloud
{
    /// <summary>
    /// Each value is one bit, so _warned can remember in a single field which warnings were given.
    /// </summary>
    [Flags]
    private enum Warning
    {
        NoCapacity = 1,
        BadRate = 2,
        NoCount = 4,
        BadDistanceRate = 8,
        BadDuration = 16,
    }

    // Slots of a particle's own random draws, one per value that is drawn between two.
    private const uint LifeSlot = 1, SpeedSlot = 2, SizeSlot = 3, AngleSlot = 4, ColourSlot = 5,
        VelocityXSlot = 6, VelocityYSlot = 7, VelocityZSlot = 8, CapSlot = 9, AgeColourSlot = 10, AgeSizeSlot = 11, SpinSlot = 12;

    /// <summary>
    /// A new per-particle array must also be handled in Resize, RemoveAt and Launch: entries past
    /// _count keep old values, and a launch reuses them.
    /// </summary>
    private Vector3[] _position = [], _velocity = [];
    private float[] _age = [], _life = [], _size = [], _angle = [];
    private Color[] _colour = [];
    private uint[] _seed = [];
    private int _count;

    private bool _emitting, _paused;
    /// <summary>
    /// The carries hold the fraction of a particle still owed by time and by distance, so low rates
    /// add up over several steps: 10 per second at steps of 0.02 s gives one every fifth step.
    /// </summary>
    private float _time, _delayLeft, _rateCarry, _distanceCarry;
    private Vector3 _lastWorldPosition;
    private ParticleRandom _random = new(1);
    private Warning _warned;

    // The step's frame: where the cloud is, and gravity in the particles' space.
    private Matrix4x4 _toWorld;
    private Quaternion _rotation;
    private Vector3 _gravity;

    /// <summary>
    /// Around the particle centres in their own space, without their size; meaningful only while
    /// _count is above zero.
    /// </summary>
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>The world box around the live particles (their centres, widened by the largest size).</summary>
    internal Bounds worldBounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(transform.position, Vector3.Zero);
            // The pad multiplies the largest values of both settings, so no pass over the
            // particles is needed. It is added to the box's full size, half of it on each side.
            float pad = launchSize.Largest() * (sizeByAge?.Largest() ?? 1f);
            var box = new Bounds((_boundsMin + _boundsMax) * 0.5f, _boundsMax - _boundsMin + new Vector3(pad));
            return space == ParticleSpace.Local ? box.Transformed(transform.localToWorldMatrix) : box;
        }
    }

    /// <summary>
    /// These spans are views of the live entries, not copies. A later Step may reorder or replace
    /// the arrays, so fetch them again after it.
    /// </summary>
    internal ReadOnlySpan<Vector3> positions => _position.AsSpan(0, _count);
    internal ReadOnlySpan<Vector3> velocities => _velocity.AsSpan(0, _count);
    internal ReadOnlySpan<float> angles => _angle.AsSpan(0, _count);

    /// <summary>
    /// Starts the cycle and its random sequence over but leaves live particles alone. A seed other
    /// than 0 starts from the same value each time; 0 mixes the clock with the object's hash.
    /// </summary>
    private void Restart()
    {
        _time = 0f;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _random = new ParticleRandom(seed != 0 ? (uint)seed : (uint)Environment.TickCount ^ (uint)GetHashCode());
    }

    /// <summary>Advances the cloud by <paramref name="dt"/> seconds: ages and moves the live particles, then lets new ones out.</summary>
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (_paused || !(dt > 0f))
            return;
        PrepareStep();
        Advance(dt);
        if (_emitting)
            EmitOver(dt);
        UpdateBounds();
    }

    private void PrepareStep()
    {
        if (capacity <= 0)
            WarnOnce(Warning.NoCapacity, "capacity " + capacity + " is not positive; it holds no particles (set capacity to 1 or more)");
        int wanted = Math.Max(0, capacity);
        if (_position.Length != wanted)
            Resize(wanted);
        _toWorld = transform.localToWorldMatrix;
        _rotation = transform.rotation;
        Vector3 g = WorldGravity * gravityFactor;
        // Local particles turn with the cloud, so gravity is turned back by the cloud's rotation
        // to keep its direction in the world.
        _gravity = space == ParticleSpace.Local ? Vector3.Transform(g, Quaternion.Inverse(_rotation)) : g;
    }

    /// <summary>
    /// Growing keeps the live particles; shrinking drops those at index size and above.
    /// </summary>
    private void Resize(int size)
    {
        Array.Resize(ref _position, size);
        Array.Resize(ref _velocity, size);
        Array.Resize(ref _age, size);
        Array.Resize(ref _life, size);
        Array.Resize(ref _size, size);
        Array.Resize(ref _angle, size);
        Array.Resize(ref _colour, size);
        Array.Resize(ref _seed, size);
        _count = Math.Min(_count, size);
    }

    private void Advance(float dt)
    {
        // Gravity is constant over the step: the position moves by the old velocity times dt plus
        // half of g times dt squared, and only then does the velocity gain g times dt.
        Vector3 g = _gravity, halfG = g * (0.5f * dt * dt), gdt = g * dt;
        bool ageVelocity = ageVelocityX != null || ageVelocityY != null || ageVelocityZ != null;
        for (int i = 0; i < _count; i++)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                RemoveAt(i);
                // RemoveAt has put the last particle into this slot, so the index steps back;
                // otherwise that particle would miss the step.
                i--;
                continue;
            }
            _age[i] = age;
            float t = age / _life[i];
            Vector3 v = _velocity[i];
            Vector3 p = _position[i] + v * dt + halfG;
            v += gdt;
            if (ageVelocity)
            {
                // Velocity by age shifts the position but is not stored in v, so it neither builds
                // up nor counts towards the speed cap.
                uint s = _seed[i];
                p += new Vector3(
                    ageVelocityX?.Evaluate(t, ParticleRandom.Of(s, VelocityXSlot)) ?? 0f,
                    ageVelocityY?.Evaluate(t, ParticleRandom.Of(s, VelocityYSlot)) ?? 0f,
                    ageVelocityZ?.Evaluate(t, ParticleRandom.Of(s, VelocityZSlot)) ?? 0f) * dt;
            }
            // The cap acts after the move, so it shows from the next step. Damping is the share of
            // the excess taken off: speed 10, cap 4 and damping 0.5 give a factor of 0.7 and speed
            // 7. Speed is above a cap of at least 0, so the division never meets zero.
            if (speedCap != null)
            {
                float cap = MathF.Max(0f, speedCap.Evaluate(t, ParticleRandom.Of(_seed[i], CapSlot)));
                float speed = v.Length();
                if (speed > cap)
                    v *= 1f + (cap / speed - 1f) * Math.Clamp(speedCapDamping, 0f, 1f);
            }
            if (spinByAge != null)
                _angle[i] += spinByAge.Evaluate(t, ParticleRandom.Of(_seed[i], SpinSlot)) * dt;
            _position[i] = p;
            _velocity[i] = v;
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _life[i] = _life[last];
        _size[i] = _size[last];
        _angle[i] = _angle[last];
        _colour[i] = _colour[last];
        _seed[i] = _seed[last];
    }

    // Emission over the step's span of the cycle, wrapping into the next cycle when it loops. Each particle is
    // aged by the part of the step after its own moment, so a steady rate shows no clumps at frame edges.
    private void EmitOver(float dt)
    {
        // The part of dt already used up; a particle launched at that moment is dt - spent old
        // when the step ends.
        float spent = 0f;
        if (_delayLeft > 0f)
        {
            spent = MathF.Min(_delayLeft, dt);
            _delayLeft -= spent;
            if (spent >= dt)
                return;
        }
        // Guards the divisions by duration below, against NaN too. The position is still noted, so
        // that movement in the meantime is not counted as distance later.
        if (!(duration > 0f))
        {
            WarnOnce(Warning.BadDuration, "duration " + duration + " is not positive; it lets out nothing by rate or burst");
            _lastWorldPosition = transform.position;
            return;
        }
        Vector3 here = new(_toWorld.M41, _toWorld.M42, _toWorld.M43);
        float moved = Vector3.Distance(here, _lastWorldPosition);
        _lastWorldPosition = here;
        float perMetre = ratePerMetre.Evaluate(_time / duration, _random.Next());
        if (float.IsNaN(perMetre) || perMetre < 0f)
        {
            WarnOnce(Warning.BadDistanceRate, "the rate per metre is " + perMetre + "; it lets out none by distance (give 0 or more)");
            perMetre = 0f;
        }
        // At 4 per metre, moving 0.3 adds 1.2: from an empty carry one particle comes out, at a
        // random moment of the step, and 0.2 stays.
        _distanceCarry += perMetre * moved;
        while (_distanceCarry >= 1f)
        {
            _distanceCarry -= 1f;
            Launch(_random.Next() * (dt - spent));
        }

        while (spent < dt && _emitting)
        {
            // A segment ends with the step or the cycle, whichever comes first. With duration 1,
            // _time 0.9 and dt 0.3, a looping cloud runs 0.1 to the cycle's end and then 0.2 of
            // the next.
            float segment = MathF.Min(dt - spent, duration - _time);
            float start = _time, end = _time + segment;
            float rate = ratePerSecond.Evaluate(start / duration, _random.Next());
            if (float.IsNaN(rate) || rate < 0f)
            {
                WarnOnce(Warning.BadRate, "the rate per second is " + rate + "; it lets out none by rate (give 0 or more)");
                rate = 0f;
            }
            // The k-th particle of the rate comes out when the running total crosses a whole number.
            float carry = _rateCarry;
            _rateCarry += rate * segment;
            // Carry 0.7 and rate 10 over 0.25 s make 3.2, so three come out, at 0.03, 0.13 and
            // 0.23 s, and 0.2 is carried on. The small addend counts a total that rounding left
            // just under a whole number; MathF.Min below keeps such a particle inside the segment.
            int whole = (int)(_rateCarry + 1e-4f);
            for (int k = 1; k <= whole; k++)
            {
                float at = rate > 0f ? MathF.Max(0f, (k - carry) / rate) : 0f;
                Launch(dt - spent - MathF.Min(at, segment));
            }
            _rateCarry -= whole;

            for (int b = 0; b < bursts.Count; b++)
            {
                ParticleBurst burst = bursts[b];
                if (burst.count <= 0)
                    continue;
                // Time 0.2, two repeats and interval 0.1 give bursts at 0.2, 0.3 and 0.4; a
                // negative repeat count still gives the first.
                for (int r = 0; r <= Math.Max(0, burst.repeats); r++)
                {
                    float at = burst.time + r * MathF.Max(burst.interval, 0f);
                    // The end is left out, so a burst on the border between two segments fires
                    // once, in the later one.
                    if (at < start || at >= end)
                        continue;
                    for (int n = 0; n < burst.count; n++)
                        Launch(dt - spent - (at - start));
                }
            }

            spent += segment;
            _time = end;
            // The tolerance closes the cycle when rounding leaves _time a hair short. A cloud that
            // does not loop stops emitting here, while Step goes on moving its live particles.
            if (_time >= duration - 1e-6f)
            {
                if (loops)
                    _time = 0f;
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Lets one particle out, already <paramref name="aged"/> seconds into its life; none when the cloud is full.</summary>
    private void Launch(float aged)
    {
        if (_count >= _position.Length)
            return;
        uint s = _random.NextUInt();
        float t = duration > 0f ? Math.Clamp(_time / duration, 0f, 1f) : 0f;
        float life = lifespan.Evaluate(t, ParticleRandom.Of(s, LifeSlot));
        // Rejects a NaN life as well, and a particle that would already be dead when the step
        // ends.
        if (!(life > 0f) || aged >= life)
            return;
        origin.Sample(ref _random, out Vector3 p, out Vector3 d);
        Vector3 v = d * launchSpeed.Evaluate(t, ParticleRandom.Of(s, SpeedSlot));
        if (space == ParticleSpace.World)
        {
            // The position takes the whole transform, scale included, but the velocity only the
            // rotation, so scale does not change the launch speed.
            p = Vector3.Transform(p, _toWorld);
            v = Vector3.Transform(v, _rotation);
        }
        int i = _count++;
        _seed[i] = s;
        _life[i] = life;
        _age[i] = 0f;
        _size[i] = launchSize.Evaluate(t, ParticleRandom.Of(s, SizeSlot));
        _angle[i] = launchAngle.Evaluate(t, ParticleRandom.Of(s, AngleSlot));
        _colour[i] = launchColour.Evaluate(t, ParticleRandom.Of(s, ColourSlot));
        _position[i] = p;
        _velocity[i] = v;
        if (aged > 0f)
        {
            // The particle's own share of the step, as Advance would have moved it.
            _position[i] = p + v * aged + _gravity * (0.5f * aged * aged);
            _velocity[i] = v + _gravity * aged;
            _age[i] = aged;
        }
    }

    private void UpdateBounds()
    {
        if (_count == 0)
            return;
        Vector3 min = _position[0], max = min;
        for (int i = 1; i < _count; i++)
        {
            min = Vector3.Min(min, _position[i]);
            max = Vector3.Max(max, _position[i]);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    /// <summary>
    /// Runs from 0 to below 1, as Advance removes a particle once its age reaches its life; i must
    /// be below _count.
    /// </summary>
    internal float AgeFraction(int i) => _age[i] / _life[i];

    /// <summary>
    /// The colour by age multiplies the launch colour, which stays stored unchanged; SizeOf treats
    /// the size the same way.
    /// </summary>
    internal Color ColourOf(int i) =>
        colourByAge == null ? _colour[i] : _colour[i] * colourByAge.Evaluate(AgeFraction(i), ParticleRandom.Of(_seed[i], AgeColourSlot));

    internal float SizeOf(int i) =>
        sizeByAge == null ? _size[i] : _size[i] * sizeByAge.Evaluate(AgeFraction(i), ParticleRandom.Of(_seed[i], AgeSizeSlot));

    internal uint SeedOf(int i) => _seed[i];

    /// <summary>
    /// A bad setting is met again in each step, so a kind already marked in _warned is not logged
    /// again.
    /// </summary>
    private void WarnOnce(Warning which, string message)
    {
        if ((_warned & which) != 0)
            return;
        _warned |= which;
        ConsoleLog.LogWarning("particle cloud '" + sceneObject.name + "': " + message);
    }
}
