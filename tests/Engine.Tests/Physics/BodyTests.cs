/*
 * Builds small scenes with Ground and Crate, steps them with Frames and compares positions, speeds
 * and angles with values worked out by hand, each within a tolerance. A frame lasts 0.02 s by
 * default, so 50 frames are one second, and the expected numbers depend on that. Most quantities
 * are set between frames, as a script would set them, and take effect in the steps that follow.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Simulated and driven bodies stepped by the frame loop: resting, forces, locks, sleep and bad input.</summary>
public class BodyTests : EngineTest
{
    /// <summary>
    /// The slab is 1 high and centred at -0.5, so its top is y = 0 and a resting crate has its
    /// centre at half its own size.
    /// </summary>
    private static SceneObject Ground()
    {
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AttachComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        return ground;
    }

    private static PhysicsBody Crate(string name, Vector3 position, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        // The size comes from the scale and the collider keeps its default, so a size of 0.6 rests
        // at y = 0.3.
        obj.transform.localScale = new Vector3(size);
        obj.AttachComponent<BoxCollider>();
        return obj.AttachComponent<PhysicsBody>();
    }

    [Fact]
    public void ADroppedBoxComesToRestOnTheGroundAndSleeps()
    {
        Ground();
        PhysicsBody crate = Crate("crate", new Vector3(0, 3, 0), size: 0.6f);
        crate.transform.eulerAngles = new Vector3(0, 30, 0);

        // Falling the 2.7 m from 3 to 0.3 takes about 0.74 s, so the crate has landed before the
        // second is over.
        Frames(50); // one second: falling
        Assert.InRange(crate.transform.position.Y, 0.28f, 0.32f);
        Frames(150);

        Assert.Equal(0.3f, crate.transform.position.Y, 0.015f); // the solver lets contacts sink by up to a centimetre
        Assert.Equal(0f, crate.transform.position.X, 0.01f);
        Assert.True(crate.velocity.Length() < 0.01f);
        Assert.True(crate.isSleeping);
        // The turn it started with has to survive the landing.
        Assert.Equal(30f, crate.transform.eulerAngles.Y, 0.5f);
    }

    [Fact]
    public void GravityOffImpulsesForcesDragAndLocksShapeTheMotion()
    {
        PhysicsBody floating = Crate("floating", Vector3.Zero);
        floating.fallsWithGravity = false;
        floating.mass = 2f;
        floating.ApplyImpulse(new Vector3(4, 0, 0)); // 2 m/s for 2 kg
        Assert.Equal(2f, floating.velocity.X, 0.001f);
        Frames(50);
        Assert.Equal(2f, floating.transform.position.X, 0.05f);
        Assert.Equal(0f, floating.transform.position.Y, 0.001f);

        // Exponential decay at a rate of 5 would leave 2 m/s at about 0.013 after a second, well
        // under the limit.
        floating.drag = 5f;
        Frames(50);
        Assert.True(floating.velocity.X < 0.05f, "drag left " + floating.velocity.X);

        PhysicsBody pushed = Crate("pushed", new Vector3(0, 10, 0));
        pushed.fallsWithGravity = false;
        // The upward 5 N in the loop below must have no effect with MoveY locked.
        pushed.lockedAxes = AxisLock.MoveY | AxisLock.Turn;
        for (int i = 0; i < 50; i++)
        {
            // A force acts for one step and is therefore applied anew before each frame: 50 times
            // 0.02 s at 1 m/s² makes 1 m/s.
            pushed.ApplyForce(new Vector3(1, 5, 0)); // 1 N on 1 kg for a second
            Frames(1);
        }
        Assert.Equal(1f, pushed.velocity.X, 0.05f);
        Assert.Equal(10f, pushed.transform.position.Y, 0.001f);

        PhysicsBody spinning = Crate("spinning", new Vector3(0, -10, 0));
        (spinning.fallsWithGravity, spinning.angularDrag) = (false, 0f);
        // The velocity is in radians per second and eulerAngles in degrees. Angular drag is zero,
        // so nothing slows the turn and a second gives 90.
        spinning.angularVelocity = new Vector3(0, MathF.PI / 2, 0); // a quarter turn a second
        Frames(50);
        Assert.Equal(90f, spinning.transform.eulerAngles.Y, 1f);
    }

    [Fact]
    public void ATransformSetByAScriptMovesTheBodyAndADrivenBodyPushesOthers()
    {
        Ground();
        PhysicsBody crate = Crate("crate", new Vector3(0, 0.5f, 0));
        Frames(20);
        crate.transform.position = new Vector3(5, 0.5f, 0);
        Frames(5);
        Assert.Equal(5f, crate.transform.position.X, 0.01f);

        PhysicsBody paddle = Crate("paddle", new Vector3(3.5f, 0.5f, 0));
        // A driven body follows its transform, so it ends at 3.5 + 50 * 0.04 = 5.5 even with the
        // crate in its way.
        paddle.motion = BodyMotion.Driven;
        for (int i = 0; i < 50; i++)
        {
            paddle.transform.position += new Vector3(0.04f, 0, 0); // 2 m/s into the crate
            Frames(1);
        }
        Assert.Equal(5.5f, paddle.transform.position.X, 0.01f);
        // The front of the paddle ends at x = 6, so a crate pushed ahead of it has its centre near
        // 6.5.
        Assert.True(crate.transform.position.X > 6f, "the crate was pushed to " + crate.transform.position.X);
    }

    [Fact]
    public void InterpolatedBodiesArePlacedBetweenTheirLastTwoSteps()
    {
        PhysicsBody body = Crate("smooth", Vector3.Zero);
        body.fallsWithGravity = false;
        body.smoothing = PoseSmoothing.Interpolate;
        body.velocity = new Vector3(1, 0, 0);

        Frames(2, 0.02f);           // two steps: at 0.04
        // The pose shown lags one step behind: half way between step one at 0.02 and step two at
        // 0.04 is 0.03. When the third step has just run, step two's 0.04 is shown.
        Loop.Step(0.01f);           // half way to the next step
        Assert.Equal(0.03f, body.transform.position.X, 0.002f);
        Loop.Step(0.01f);           // the third step
        Assert.Equal(0.04f, body.transform.position.X, 0.002f);
    }

    [Fact]
    public void NotFiniteValuesAreRefusedWithOneMessageNamingTheObjectAndTheWorldGoesOn()
    {
        Ground();
        PhysicsBody crate = Crate("crate 7", new Vector3(0, 2, 0));
        var errors = new List<string>();
        ConsoleLog.MessageReceivedThreaded += Record;
        try
        {
            crate.ApplyForce(new Vector3(float.NaN, 0, 0));
            crate.velocity = new Vector3(0, float.PositiveInfinity, 0);
            crate.FindComponent<BoxCollider>()!.size = new Vector3(1, float.NaN, 1);
            // Three bad values are reported here and the bad position after them. Running several
            // frames shows that none is reported again.
            Frames(3);
            crate.transform.position = new Vector3(float.NaN, 1, 0);
            Frames(3);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= Record;
        }

        Assert.Equal(4, errors.Count);
        Assert.All(errors, e => Assert.Contains("'crate 7'", e));
        Assert.Contains(errors, e => e.Contains("the force"));
        Assert.Contains(errors, e => e.Contains("the velocity"));
        Assert.Contains(errors, e => e.Contains("the size"));
        Assert.Contains(errors, e => e.Contains("the position"));
        Frames(100);
        Assert.True(JitterMath.IsFinite(crate.transform.position));
        // The crate kept its old size and place when the values were refused, so it still falls
        // and rests as usual.
        Assert.Equal(0.5f, crate.transform.position.Y, 0.02f);

        // Takes messages of every kind, so the count of four also rules out extra warnings.
        void Record(string text, string stack, ConsoleMessageKind kind) => errors.Add(text);
    }
}
