/*
 * Moves a capsule against box colliders by calling CharacterMover.Move directly. No frame is
 * stepped, so the returned flags, onGround and the position can be checked right after each call.
 * Walker makes the capsule with its origin at the feet, Ground puts the floor at y = 0, and Walk
 * repeats Move with a small fall added. Several tests first make a short move down, so that the
 * walk begins on the ground.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The walking mover on level ground: ledges below and above its step height, walls, slopes, ceilings.</summary>
public class MoverTests : EngineTest
{
    private const float Dt = 0.02f;

    private static SceneObject Block(string name, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        var obj = new SceneObject(name);
        obj.transform.position = center;
        obj.transform.eulerAngles = euler;
        obj.AttachComponent<BoxCollider>().size = size;
        return obj;
    }

    // Ground: a 40 x 40 slab whose top is y = 0.
    private static void Ground() => Block("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    private static CharacterMover Walker(Vector3 feet)
    {
        var obj = new SceneObject("walker");
        obj.transform.position = feet;
        var mover = obj.AttachComponent<CharacterMover>();
        (mover.radius, mover.height, mover.stepHeight, mover.maxSlope) = (0.4f, 1.8f, 0.3f, 45f);
        // The centre is half the height above the origin, so transform.position is the point under
        // the feet and its Y reads directly as height above the floor.
        mover.center = new Vector3(0, 0.9f, 0);
        return mover;
    }

    // Walks as a script would: a step along the direction and a fall, each frame; returns the flags of every move.
    private static MoveTouch Walk(CharacterMover mover, Vector3 direction, int frames, float speed = 3f)
    {
        // The flags of all moves are combined, so a side touched in a single move is still visible
        // at the end.
        MoveTouch all = MoveTouch.None;
        // A move covers 3 * 0.02 = 0.06 m forward, so 50 moves make 3 m. The fall is a constant
        // 0.016 m a move, without acceleration, and keeps the capsule pressed to the floor.
        for (int i = 0; i < frames; i++)
            all |= mover.Move(direction * speed * Dt + new Vector3(0, -9.81f * Dt * Dt * 4, 0));
        return all;
    }

    [Fact]
    public void ItStandsOnTheGroundAndClimbsALedgeBelowItsStepHeight()
    {
        Ground();
        Block("ledge", new Vector3(4, 0.1f, 0), new Vector3(4, 0.2f, 4)); // top at 0.2, near side at x = 2
        CharacterMover mover = Walker(new Vector3(0, 0.05f, 0));

        // The feet are 0.05 above the floor and 0.1 is asked for, so the ground cuts the move
        // short and nothing but Below is reported.
        Assert.Equal(MoveTouch.Below, mover.Move(new Vector3(0, -0.1f, 0)));
        Assert.True(mover.onGround);
        Assert.Equal(0f, mover.transform.position.Y, 0.03f);

        Walk(mover, Vector3.UnitX, 50); // 3 m
        Assert.Equal(3f, mover.transform.position.X, 0.05f);
        // The ledge begins at x = 2 and the walk ends at 3, so the mover stands on top of it; 0.2
        // is under the step height of 0.3.
        Assert.Equal(0.2f, mover.transform.position.Y, 0.03f);
        Assert.True(mover.onGround);
    }

    [Fact]
    public void ALedgeAboveItsStepHeightStopsItAtTheSide()
    {
        Ground();
        Block("wall step", new Vector3(4, 0.25f, 0), new Vector3(4, 0.5f, 4)); // top at 0.5
        CharacterMover mover = Walker(new Vector3(0, 0.02f, 0));
        mover.Move(new Vector3(0, -0.1f, 0));

        MoveTouch touched = Walk(mover, Vector3.UnitX, 50);

        Assert.True(touched.HasFlag(MoveTouch.Sides), "touched " + touched + " at " + mover.transform.position);
        // The side is at x = 2 and the capsule's axis stops one radius before it, at 1.6.
        Assert.Equal(2f - 0.4f, mover.transform.position.X, 0.05f);
        Assert.Equal(0f, mover.transform.position.Y, 0.03f);
        Assert.True(mover.onGround, "on the ground after " + mover.lastMoveTouched);
    }

    [Fact]
    public void ItSlidesAlongAWallItWalksIntoAtAnAngle()
    {
        Ground();
        Block("wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1)); // face at z = 1.5
        CharacterMover mover = Walker(new Vector3(0, 0.02f, 0));
        mover.Move(new Vector3(0, -0.1f, 0));

        // Normalised, the 3 m split into about 2.1 m along each axis.
        MoveTouch touched = Walk(mover, Vector3.Normalize(new Vector3(1, 0, 1)), 50);

        Assert.True(touched.HasFlag(MoveTouch.Sides));
        Vector3 p = mover.transform.position;
        // Unhindered it would reach z = 2.1. It may stop up to 0.05 short of touching the wall,
        // but there is no tolerance on the far side, since that would mean sinking in.
        Assert.InRange(p.Z, 1.5f - 0.4f - 0.05f, 1.5f - 0.4f);
        // Without sliding it would stay near x = 1.1, where it meets the wall.
        Assert.True(p.X > 1.6f, "it slid along the wall to x = " + p.X);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void ItWalksUpASlopeOnlyWithinItsLimit(float degrees, bool climbs)
    {
        Ground();
        // A long ramp rising towards +x from x = 2, tilted about z.
        float angle = degrees * MathF.PI / 180f;
        // Places the centre from half the length, 3, and half the thickness, 0.5. At 30 degrees
        // that is about (4.60, 1.07).
        var ramp = new Vector3(2 + 3 * MathF.Cos(angle), 3 * MathF.Sin(angle) - 0.5f * MathF.Cos(angle), 0);
        Block("ramp", ramp, new Vector3(6, 1, 4), new Vector3(0, 0, degrees));
        CharacterMover mover = Walker(new Vector3(0, 0.02f, 0));
        mover.Move(new Vector3(0, -0.1f, 0));

        // Sixty moves are 3.6 m, enough to get well onto a ramp within the limit of 45 degrees.
        Walk(mover, Vector3.UnitX, 60);

        float y = mover.transform.position.Y;
        if (climbs)
            Assert.True(y > 1f, "it walked up to y = " + y);
        else
            Assert.True(y < 0.35f, "it climbed a slope steeper than its limit to y = " + y);
    }

    [Fact]
    public void ACeilingStopsARiseAndIsReportedAbove()
    {
        Ground();
        Block("ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4)); // underside at 2
        CharacterMover mover = Walker(new Vector3(0, 0.02f, 0));

        // The head starts at 1.82 under a ceiling at 2, so only 0.18 of the 1 m rise is possible
        // and the feet end at 0.2.
        MoveTouch touched = mover.Move(new Vector3(0, 1f, 0));

        Assert.Equal(MoveTouch.Above, touched);
        Assert.Equal(2f - 1.8f, mover.transform.position.Y, 0.03f);
        Assert.False(mover.onGround);
    }

    [Fact]
    public void AMoverStartedInsideAWallAndTheGroundIsPushedOutBeforeItMoves()
    {
        Ground();
        Block("wall", new Vector3(0.8f, 1, 0), new Vector3(1, 2, 4)); // face at x = 0.3, 0.1 into the capsule
        CharacterMover mover = Walker(new Vector3(0, -0.1f, 0));    // and 0.1 into the ground

        // The move itself is tiny, so nearly all of the change in position comes from being pushed
        // out.
        mover.Move(new Vector3(0, -0.01f, 0));

        Vector3 p = mover.transform.position;
        // One radius in front of the face is 0.3 - 0.4 = -0.1, with up to 0.05 of clearance
        // allowed.
        Assert.InRange(p.X, 0.3f - 0.4f - 0.05f, 0.3f - 0.4f);
        Assert.InRange(p.Y, 0f, 0.05f);
        Assert.True(mover.onGround);
    }

    [Fact]
    public void ABrokenMoveIsRefusedAndLeavesItWhereItWas()
    {
        Ground();
        CharacterMover mover = Walker(new Vector3(1, 0.02f, 0));
        var errors = new List<string>();
        ConsoleLog.MessageReceivedThreaded += Record;
        try
        {
            Assert.Equal(MoveTouch.None, mover.Move(new Vector3(float.NaN, 0, 0)));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= Record;
        }
        // Compared without a tolerance: a refused move must not shift the position at all, not
        // even by the push out of an overlap or a fall.
        Assert.Equal(new Vector3(1, 0.02f, 0), mover.transform.position);
        // Exactly one message must name the object, the value and the reason together.
        Assert.Single(errors, e => e.Contains("'walker'") && e.Contains("the move") && e.Contains("finite"));

        void Record(string text, string stack, ConsoleMessageKind kind) => errors.Add(text);
    }
}
