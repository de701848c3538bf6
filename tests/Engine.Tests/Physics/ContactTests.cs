/*
 * Attaches a Journal to the objects of a scene, steps the loop and compares the lines each side
 * has written. A line names the other object, never the receiver, so one touch between two
 * journals shows up once in each. Box makes all the objects: with a body they move, without one
 * they stay put, and one that is not solid serves as a region.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Start, stay and end calls of touches and regions, their order, and what a destroyed object no longer gets.</summary>
public class ContactTests : EngineTest
{
    private sealed class Journal : Behaviour, IContactReceiver
    {
        public readonly List<string> lines = new();
        public ContactReport? lastStart;
        public Action? onStart;

        public void OnContactStart(ContactReport c)
        {
            lines.Add("start " + c.sceneObject.name);
            // The values are copied into a report of its own, so asserts made after the frame do
            // not depend on what becomes of the one passed in.
            lastStart = new ContactReport();
            (lastStart.normal, lastStart.relativeVelocity, lastStart.pointCount) = (c.normal, c.relativeVelocity, c.pointCount);
            // Called last, so the line is already written when the hook destroys something.
            onStart?.Invoke();
        }

        /// <summary>
        /// Contacts write no stay line, unlike overlaps, so a box at rest adds nothing to the
        /// journal.
        /// </summary>
        public void OnContactEnd(ContactReport c) => lines.Add("end " + c.sceneObject.name);
        public void OnOverlapStart(Collider other) => lines.Add("enter " + other.name);
        public void OnOverlapStay(Collider other) => lines.Add("stay " + other.name);
        public void OnOverlapEnd(Collider other) => lines.Add("leave " + other.name);
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool solid = true)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var box = obj.AttachComponent<BoxCollider>();
        box.size = size;
        box.solid = solid;
        if (body)
            obj.AttachComponent<PhysicsBody>();
        return obj;
    }

    [Fact]
    public void ABoxLandingReportsOneStartWithItsImpactAndStaysUntilLifted()
    {
        SceneObject ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        SceneObject crate = Box("crate", new Vector3(0, 1.5f, 0), Vector3.One, body: true);
        Journal groundJournal = ground.AttachComponent<Journal>();
        Journal crateJournal = crate.AttachComponent<Journal>();

        // The crate's underside is 1 m above the ground. It lands after about 0.45 s at roughly
        // 4.4 m/s, which leaves a margin to the 3 asserted below and time to settle.
        Frames(60);

        Assert.Equal(["start crate"], groundJournal.lines);
        Assert.Equal(["start ground"], crateJournal.lines);
        ContactReport hit = crateJournal.lastStart!;
        Assert.InRange(hit.pointCount, 1, 4);
        // The normal points towards the receiver: up for the crate, down for the ground.
        Assert.True(hit.normal.Y > 0.99f, "normal on the crate " + hit.normal);
        Assert.True(hit.relativeVelocity.Y < -3f, "landing speed " + hit.relativeVelocity);
        Assert.True(groundJournal.lastStart!.normal.Y < -0.99f);

        // Moving the crate away ends the contact. Two frames are too short for it to fall back and
        // start another.
        crate.transform.position = new Vector3(0, 5, 0);
        Frames(2);
        Assert.Equal(["start ground", "end ground"], crateJournal.lines);
    }

    [Fact]
    public void ARegionReportsEnterAndLeaveOnceEachAndStaysBetween()
    {
        // The zone spans x = 2 to 4 and the ball reaches 0.25 to each side, so they overlap while
        // its centre goes from 1.75 to 4.25. At 5 m/s that is 0.35 s to 0.85 s, well within the
        // 100 frames.
        SceneObject zone = Box("zone", new Vector3(3, 0, 0), new Vector3(2, 2, 2), solid: false);
        SceneObject ball = Box("ball", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var body = ball.FindComponent<PhysicsBody>()!;
        body.fallsWithGravity = false;
        body.velocity = new Vector3(5, 0, 0); // through the zone in about half a second
        Journal zoneJournal = zone.AttachComponent<Journal>();
        Journal ballJournal = ball.AttachComponent<Journal>();

        Frames(100);

        Assert.Equal(1, zoneJournal.lines.Count(l => l == "enter ball"));
        Assert.Equal(1, zoneJournal.lines.Count(l => l == "leave ball"));
        Assert.Equal("enter ball", zoneJournal.lines[0]);
        Assert.Equal("leave ball", zoneJournal.lines[^1]);
        // Every line between the first and the last has to be a stay, so none comes before the
        // enter or after the leave.
        Assert.All(zoneJournal.lines[1..^1], l => Assert.Equal("stay ball", l));
        // The ball hears of the zone as well; its stay lines are filtered out because their number
        // is not the point.
        Assert.Equal(["enter zone", "leave zone"], ballJournal.lines.Where(l => !l.StartsWith("stay")));
        Assert.Equal(5f, body.velocity.X, 0.01f); // the region pushed nothing
    }

    [Fact]
    public void CallsComeInColliderOrderAndADestroyedObjectGetsNoneOfItsPendingCalls()
    {
        SceneObject ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Both boxes start at the same height, so they land in the same step and their calls are
        // pending together.
        SceneObject a = Box("a", new Vector3(-2, 0.6f, 0), Vector3.One, body: true);
        SceneObject b = Box("b", new Vector3(2, 0.6f, 0), Vector3.One, body: true);
        Journal groundJournal = ground.AttachComponent<Journal>();
        Journal aJournal = a.AttachComponent<Journal>();
        Journal bJournal = b.AttachComponent<Journal>();
        // The ground hears about a first (lower id), and on that call destroys b: b's own call of the same step is dropped.
        groundJournal.onStart = () => SceneObject.Destroy(b);

        Frames(30);

        // Only the first line is checked, so the test leaves open whether the ground still hears
        // about b.
        Assert.Equal("start a", groundJournal.lines[0]);
        Assert.Equal(["start ground"], aJournal.lines);
        Assert.Empty(bJournal.lines);
    }
}
