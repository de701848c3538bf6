/*
 * Runs particle clouds on a fixed seed and checks them by count, position, velocity, age and
 * colour, without drawing. Cloud makes a quiet cloud that emits nothing by itself, and each test
 * switches on only what it examines. Time is moved either by Simulate, on one cloud, or by Frames,
 * which steps the engine as a running game would. The constructor subscribes to the console so
 * that tests of bad settings can count the warnings, and Dispose unsubscribes.
 */
using System.Numerics;

namespace Engine.Tests.Rendering.Particles;

/// <summary>Seeded particle clouds run without a window, checked by their counts, places and colours.</summary>
public class ParticleRunTests : EngineTest
{
    /// <summary>
    /// Guarded by locking the list itself, because the event that fills it may be raised on another
    /// thread.
    /// </summary>
    private readonly List<string> _warnings = new();

    public ParticleRunTests() => ConsoleLog.MessageReceivedThreaded += Collect;

    public override void Dispose()
    {
        // Must come off again: the event belongs to a static class and would otherwise keep this
        // instance alive and go on calling it.
        ConsoleLog.MessageReceivedThreaded -= Collect;
        base.Dispose();
    }

    private void Collect(string text, string stack, ConsoleMessageKind kind)
    {
        if (kind == ConsoleMessageKind.Warning)
            lock (_warnings)
                _warnings.Add(text);
    }

    /// <summary>
    /// With a rate of 0 and no start of its own, particles come only from what the test adds or
    /// emits. The 10 s life outlasts the counting tests, so there none die unless a test shortens
    /// it. Setup runs last and can override any of these values.
    /// </summary>
    private static ParticleCloud Cloud(Action<ParticleCloud>? setup = null)
    {
        var obj = new SceneObject("cloud");
        ParticleCloud cloud = obj.AttachComponent<ParticleCloud>();
        cloud.playsOnStart = false;
        cloud.seed = 7;
        cloud.ratePerSecond = new VaryingFloat(0f);
        cloud.lifespan = new VaryingFloat(10f);
        cloud.launchSpeed = new VaryingFloat(1f);
        setup?.Invoke(cloud);
        return cloud;
    }

    [Fact]
    public void ABurstAtTimeZeroLetsOutItsCountAtOnceAndTheSameSeedRepeatsThePlaces()
    {
        // Two separate clouds with the same settings and the seed 7 from Cloud, so equal positions
        // can only come from equal draws.
        ParticleCloud Burst() => Cloud(c =>
        {
            c.bursts.Add(new ParticleBurst(0f, 30));
            c.origin.kind = OriginKind.Sphere;
            c.origin.radius = 2f;
        });
        ParticleCloud a = Burst(), b = Burst();
        a.Play();
        b.Play();
        a.Simulate(0.05f);
        b.Simulate(0.05f);

        Assert.Equal(30, a.liveCount);
        for (int i = 0; i < 30; i++)
            Assert.Equal(a.GetPosition(i), b.GetPosition(i));
        // Inside the ball plus the 0.05 s of travel at 1 m/s.
        Assert.All(Enumerable.Range(0, 30), i => Assert.InRange(a.GetPosition(i).Length(), 0f, 2.06f));
        // By 1.05 s the burst must not have repeated, and with a life of 10 s none has died.
        a.Simulate(1f);
        Assert.Equal(30, a.liveCount);
    }

    [Fact]
    public void ARateOfTenASecondLetsOutTwentyInTwoSecondsBySimulationAndByFrames()
    {
        ParticleCloud simulated = Cloud(c => c.ratePerSecond = new VaryingFloat(10f));
        simulated.Play();
        simulated.Simulate(2f);
        Assert.Equal(20, simulated.liveCount);

        ParticleCloud framed = Cloud(c => c.ratePerSecond = new VaryingFloat(10f));
        framed.Play();
        // 100 frames of 0.02 s are the same 2 s, so the count must not depend on how the time is
        // cut up.
        Frames(100, 0.02f);
        Assert.Equal(20, framed.liveCount);
        // Spread over the two seconds: the oldest has lived nearly 2 s, the youngest almost none.
        float[] ages = Enumerable.Range(0, 20).Select(framed.GetAge).OrderBy(x => x).ToArray();
        // At ten a second the particles are 0.1 s apart, so the youngest is at most 0.1 s old and
        // the oldest about 1.9 s. Letting all twenty out at once would pass the count but fail
        // here.
        Assert.InRange(ages[0], 0f, 0.1f);
        Assert.InRange(ages[^1], 1.85f, 2f);
    }

    [Fact]
    public void AConeLetsParticlesOutWithinItsAngleAndUsesTheWholeOfIt()
    {
        ParticleCloud cloud = Cloud(c =>
        {
            c.origin.kind = OriginKind.Cone;
            c.origin.angle = 20f;
            c.origin.radius = 0.5f;
            c.bursts.Add(new ParticleBurst(0f, 300));
            // Room for the whole burst, so the capacity does not cut down the sample.
            c.capacity = 300;
        });
        cloud.Play();
        cloud.Simulate(0.01f);

        float widest = 0f;
        for (int i = 0; i < cloud.liveCount; i++)
        {
            Vector3 v = Vector3.Normalize(cloud.GetVelocity(i));
            // The angle from +y, the cone's axis. Rounding can leave a unit vector's y slightly
            // above 1, for which Acos gives NaN, hence the clamp.
            float degrees = MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(degrees, 0f, 20.01f);
            widest = MathF.Max(widest, degrees);
        }
        // Staying below 20 degrees would also hold if all went straight up, so at least one of the
        // 300 must come close to the edge.
        Assert.True(widest > 17f, "the widest direction was " + widest + " degrees");
    }

    /// <summary>
    /// Each rule takes the start position and the velocity; at a launch speed of 1 the velocity is
    /// also the unit direction. The small margins above 2 and the near-1 dot product allow for
    /// rounding.
    /// </summary>
    public static TheoryData<OriginKind, Func<Vector3, Vector3, bool>> Origins => new()
    {
        // kind, what every start position and direction must satisfy (radius 2, box 2 x 4 x 6, edge 3 long)
        { OriginKind.Sphere, (p, d) => p.Length() <= 2.001f && Vector3.Dot(Vector3.Normalize(p), d) > 0.999f },
        { OriginKind.Hemisphere, (p, d) => p.Length() <= 2.001f && p.Y >= 0f && d.Y >= 0f },
        { OriginKind.Box, (p, d) => MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 2f && MathF.Abs(p.Z) <= 3f && d == Vector3.UnitY },
        { OriginKind.Circle, (p, d) => p.Y == 0f && new Vector2(p.X, p.Z).Length() <= 2.001f && d.Y == 0f && MathF.Abs(d.Length() - 1f) < 1e-4f },
        { OriginKind.Edge, (p, d) => p.Y == 0f && p.Z == 0f && MathF.Abs(p.X) <= 1.5f && d == Vector3.UnitY },
        // The built-in plane: 10 x 10 in xz, facing up.
        { OriginKind.MeshSurface, (p, d) => MathF.Abs(p.Y) < 1e-5f && MathF.Abs(p.X) <= 5f && MathF.Abs(p.Z) <= 5f && Vector3.Distance(d, Vector3.UnitY) < 1e-4f },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void EachOriginLetsParticlesOutInsideItsShapeAndAlongItsDirection(OriginKind kind, Func<Vector3, Vector3, bool> fits)
    {
        ParticleCloud cloud = Cloud(c =>
        {
            // One origin carries the sizes for all the shapes, so only the kind differs between
            // cases.
            c.origin = new ParticleOrigin { kind = kind, radius = 2f, boxSize = new Vector3(2, 4, 6), length = 3f, mesh = Primitives.Get(PrimitiveType.Plane) };
            c.launchSpeed = new VaryingFloat(1f);
            c.capacity = 200;
        });
        // Emitted without Play or Simulate, so the positions read below are the starting points,
        // before any travel.
        cloud.Emit(200);
        Vector3 spread = Vector3.Zero;
        for (int i = 0; i < 200; i++)
        {
            Vector3 p = cloud.GetPosition(i), d = cloud.GetVelocity(i);
            Assert.True(fits(p, d), kind + ": " + p + " going " + d);
            // Keeps the largest distance from zero seen on each axis, to be checked after the
            // loop.
            spread = Vector3.Max(spread, Vector3.Abs(p));
        }
        // Not all at one point.
        Assert.True(spread.Length() > 0.5f, kind + " spread " + spread);
    }

    [Fact]
    public void GravityBendsAHorizontalThrowIntoItsParabola()
    {
        ParticleCloud cloud = Cloud(c =>
        {
            // A cone with no angle and no radius is a single line from a single point, so the path
            // has no random part.
            c.origin.kind = OriginKind.Cone;
            c.origin.angle = 0f;
            c.origin.radius = 0f;
            c.launchSpeed = new VaryingFloat(10f);
            c.gravityFactor = 1f;
            c.space = ParticleSpace.World;
        });
        // +y of the cloud turned to the world's +x.
        cloud.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        cloud.Emit(1);
        // Here t is the total time, while each pass moves on by 0.5 s. Expected are (5, -1.226)
        // and then (10, -4.905).
        foreach (float t in new[] { 0.5f, 1f })
        {
            cloud.Simulate(0.5f);
            Vector3 p = cloud.GetPosition(0);
            Assert.Equal(10f * t, p.X, 0.005f);
            // The tolerance is tight enough to reject coarse stepping: adding the speed gained
            // over a whole 0.5 s step before moving would drop it 2.45 m, not 1.23 m.
            Assert.Equal(-0.5f * 9.81f * t * t, p.Y, 0.005f);
        }
    }

    [Fact]
    public void TheColourForItsAgeIsHalfWayAtMidLife()
    {
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ParticleCloud cloud = Cloud(c =>
        {
            c.lifespan = new VaryingFloat(2f);
            // White at launch leaves the colour by age unchanged.
            c.launchColour = new VaryingColour(new Color(1f, 1f, 1f, 1f));
            c.colourByAge = VaryingColour.Over(fade);
        });
        cloud.Emit(1);
        // One second of a two-second life is the middle of the gradient: half red, half blue,
        // alpha half way from 1 to 0.
        cloud.Simulate(1f);
        Color mid = cloud.GetColour(0);
        Assert.Equal(0.5f, mid.r, 2);
        Assert.Equal(0.5f, mid.b, 2);
        Assert.Equal(0.5f, mid.a, 2);
        // A total of 2.01 s, just past the life of 2 s, so rounding cannot keep the particle
        // alive.
        cloud.Simulate(1.01f);
        Assert.Equal(0, cloud.liveCount);
    }

    [Fact]
    public void LocalParticlesMoveWithTheirObjectAndWorldParticlesStayWhereTheyWereLetOut()
    {
        ParticleCloud local = Cloud(c => c.launchSpeed = new VaryingFloat(0f));
        ParticleCloud world = Cloud(c => { c.launchSpeed = new VaryingFloat(0f); c.space = ParticleSpace.World; });
        foreach (ParticleCloud c in new[] { local, world })
        {
            // Without a radius the particle starts exactly at the origin, which the exact
            // comparisons below need. It is let out before the object moves, or the two spaces
            // would not differ as tested.
            c.origin.radius = 0f;
            c.Emit(1);
            c.transform.position = new Vector3(5f, 0f, 0f);
            c.Simulate(0.1f);
        }
        // Local positions are in the object's space, drawn through its transform: still at its origin.
        Assert.Equal(Vector3.Zero, local.GetPosition(0));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.worldBounds.center);
        Assert.Equal(Vector3.Zero, world.GetPosition(0));
    }

    [Fact]
    public void MovingLetsOutParticlesByDistanceAndADelayHoldsTheFirstOnesBack()
    {
        ParticleCloud trail = Cloud(c => { c.ratePerMetre = new VaryingFloat(2f); c.space = ParticleSpace.World; });
        trail.Play();
        // Fifty moves of 0.1 m make 5 m, and at 2 per metre that is 10 particles. The rate per
        // second is 0, so distance alone lets them out.
        for (int i = 1; i <= 50; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            trail.Simulate(0.02f);
        }
        Assert.Equal(10, trail.liveCount);

        ParticleCloud late = Cloud(c => { c.ratePerSecond = new VaryingFloat(10f); c.startDelay = 1f; });
        late.Play();
        // Just short of the 1 s delay, so none yet. The next call brings the total to 2 s, of
        // which 1 s counts at ten a second.
        late.Simulate(0.95f);
        Assert.Equal(0, late.liveCount);
        late.Simulate(1.05f);
        Assert.Equal(10, late.liveCount);
    }

    [Fact]
    public void PausingFreezesStoppingLetsTheLiveOnesFinishAndClearingEmptiesAtOnce()
    {
        ParticleCloud cloud = Cloud(c => { c.ratePerSecond = new VaryingFloat(10f); c.lifespan = new VaryingFloat(1f); });
        cloud.Play();
        // Half a second, less than the 1 s life, so particles are alive and none has died yet.
        Frames(25, 0.02f);
        int before = cloud.liveCount;
        Vector3 first = cloud.GetPosition(0);
        cloud.Pause();
        // Another half second in which, unpaused, more would be let out and the first would have
        // moved.
        Frames(25, 0.02f);
        Assert.Equal(before, cloud.liveCount);
        Assert.Equal(first, cloud.GetPosition(0));
        Assert.True(cloud.isPaused);

        cloud.Play();
        // Stop without clear ends the emission but keeps the live particles. Play comes first to
        // lift the pause, or they would not age and die below.
        cloud.Stop();
        Assert.True(cloud.anyAlive);
        // 1.2 s is longer than the 1 s life, so even the youngest is gone.
        Frames(60, 0.02f);
        Assert.Equal(0, cloud.liveCount);
        Assert.False(cloud.anyAlive);

        cloud.Play();
        Frames(25, 0.02f);
        Assert.True(cloud.liveCount > 0);
        cloud.Stop(clear: true);
        Assert.Equal(0, cloud.liveCount);
        Assert.False(cloud.anyAlive);
    }

    [Fact]
    public void ACycleThatDoesNotLoopEndsAndAWarmStartBeginsFull()
    {
        ParticleCloud once = Cloud(c => { c.ratePerSecond = new VaryingFloat(10f); c.duration = 1f; c.loops = false; c.lifespan = new VaryingFloat(0.5f); });
        once.Play();
        // Past the 1 s cycle, so nothing more is let out. The last particle can live until 1.5 s,
        // and the next step reaches 1.7 s.
        once.Simulate(1.2f);
        Assert.False(once.isEmitting);
        once.Simulate(0.5f);
        Assert.False(once.anyAlive);

        ParticleCloud warm = Cloud(c => { c.ratePerSecond = new VaryingFloat(10f); c.duration = 2f; c.lifespan = new VaryingFloat(1f); c.startsWarm = true; });
        warm.Play();
        // Full means the rate times the life, 10 × 1 s = 10, already there after Play with no time
        // passed. Nine is accepted for a particle right at the end of its life.
        Assert.InRange(warm.liveCount, 9, 10);
    }

    /// <summary>
    /// Each setup also asks for particles, by rate or by burst, so the bad value is met while the
    /// cloud runs. The last text must appear in the warning.
    /// </summary>
    public static TheoryData<string, Action<ParticleCloud>, string> BadInput => new()
    {
        { "no capacity", c => { c.capacity = 0; c.ratePerSecond = new VaryingFloat(10f); }, "capacity 0 is not positive" },
        { "negative capacity", c => { c.capacity = -5; c.bursts.Add(new ParticleBurst(0f, 3)); }, "capacity -5 is not positive" },
        { "NaN rate", c => c.ratePerSecond = new VaryingFloat(float.NaN), "rate per second is NaN" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadSettingsAreReportedOnceAndTheCloudRunsOn(string name, Action<ParticleCloud> setup, string message)
    {
        ParticleCloud cloud = Cloud(setup);
        cloud.Play();
        // Thirty frames meet the same bad value again and again, yet only one warning may result.
        Frames(30, 0.02f);
        Assert.Equal(0, cloud.liveCount);
        // A bad setting yields no particles but does not stop the cloud.
        Assert.True(cloud.isEmitting, name);
        lock (_warnings)
            Assert.Single(_warnings, w => w.Contains(message, StringComparison.Ordinal) && w.Contains("'cloud'", StringComparison.Ordinal));
    }

    [Fact]
    public void EmittingNoneIsReportedOnceAndEmittingStillWorksAfterIt()
    {
        ParticleCloud cloud = Cloud();
        cloud.Emit(0);
        // A second bad count on the same cloud; the one warning looked for names the first, 0.
        cloud.Emit(-3);
        cloud.Emit(4);
        Assert.Equal(4, cloud.liveCount);
        lock (_warnings)
            Assert.Single(_warnings, w => w.Contains("Emit was asked for 0", StringComparison.Ordinal));
    }
}
