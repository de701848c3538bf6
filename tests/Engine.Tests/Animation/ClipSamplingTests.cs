/*
 * Checks clips at two levels. The first tests parse clip text with ClipFile and sample its tracks
 * or curves directly, with no scene. The others write clip files through UseFiles, attach a
 * ClipPlayer that starts the clip by itself, step time with Frames and then read the object, the
 * StepListener or the logged warnings. Expected values come from the clip time reached, which is
 * the sum of the frame steps.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>Clips read from files and sampled: curves between keys, rotations, wrap modes, events, missing paths.</summary>
public class ClipSamplingTests : AnimationTest
{
    // Keys (0, 0), (1, 4), (2, 0): a quarter of the way into the first span.
    [Theory]
    [InlineData("linear", 1.0f)]
    [InlineData("smooth", 0.625f)]
    [InlineData("flat", 0.625f)]
    public void APositionCurveBetweenKeysFollowsItsTangents(string tangents, float expected)
    {
        // Linear gives 4 * 0.25 = 1. With zero slopes at both ends the cubic gives 4 * (3 * 0.25²
        // - 2 * 0.25³) = 0.625. "smooth" gives the same because the middle key's slope is (0 - 0)
        // / 2 = 0 and the first key has no slope either.
        MotionClip clip = ClipFile.Parse($$"""
            { "tracks": [ { "path": "a", "property": "position", "tangents": "{{tangents}}",
                            "keys": [ [0, [0, 0, 0]], [1, [4, 0, 0]], [2, [0, 0, 0]] ] } ] }
            """, "test.clip.json");
        Span<float> v = stackalloc float[3];
        clip.tracks[0].Sample(0.25f, v);
        Near(expected, v[0]);
        clip.tracks[0].Sample(1.5f, v);
        // The second span falls from 4 to 0 evenly about its middle, so each tangent kind gives 2
        // here.
        Near(2f, v[0], what: "halfway down the second span");
        // The text gives no "length", so the clip takes it from the last key, at 2 s.
        Assert.Equal(2f, clip.length);
    }

    [Fact]
    public void ASmoothKeyTakesTheSlopeBetweenItsNeighbours()
    {
        // (0,0) (1,1) (2,4): the middle key's slope is (4 - 0) / 2 = 2, so just after it the curve climbs at 2.
        MotionClip clip = ClipFile.Parse("""
            { "tracks": [ { "path": "", "property": "materialFloat", "name": "_Glow", "tangents": "smooth",
                            "keys": [ [0, 0], [1, 1], [2, 4] ] } ] }
            """, "test.clip.json");
        AnimationCurve curve = clip.tracks[0].Curve(0);
        Near(2f, curve[1].inTangent);
        Near(2f, curve[1].outTangent);
        // The tolerance is tight enough to tell slopes apart: a slope of 2 gives 1.002, while 0
        // would give 1.000 and the straight line to the next key, with slope 3, would give 1.003.
        Near(1f + 2f * 0.001f, curve.Evaluate(1.001f), 1e-4f);
    }

    [Fact]
    public void ARotationTurnsPast180DegreesThroughItsKeys()
    {
        // Neighbouring keys are 120 degrees apart, under half a turn, so the short way between
        // each pair goes on in the same direction through the whole turn.
        MotionClip clip = ClipFile.Parse("""
            { "tracks": [ { "path": "", "property": "rotation", "keys": [ [0, [0, 0, 0]], [1, [0, 120, 0]], [2, [0, 240, 0]], [3, [0, 360, 0]] ] } ] }
            """, "test.clip.json");
        ClipTrack track = clip.tracks[0];
        foreach (var (time, degrees) in new[] { (0.5f, 60f), (1.5f, 180f), (2.5f, 300f), (2.75f, 330f) })
        {
            // Comparing a turned vector rather than the quaternion lets q and -q, which are the
            // same rotation, both pass. At 2.75 s the angle is 240 + 0.75 * 120 = 330 degrees.
            Vector3 facing = Vector3.Transform(Vector3.UnitZ, track.SampleRotation(time));
            float radians = degrees * MathF.PI / 180f;
            Near(new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)), facing, 1e-3f, "at " + time + " s");
        }
    }

    // A 1 s slide of x from 0 to 10, played to 1.25 s.
    [Theory]
    [InlineData("once", 0f, false)]
    [InlineData("loop", 2.5f, true)]
    [InlineData("pingPong", 7.5f, true)]
    [InlineData("clamp", 10f, true)]
    public void EachWrapModeAtTheEndOfAClip(string wrap, float expectedX, bool stillPlaying)
    {
        UseFiles(("anim/slide.clip.json", SlideClip("slide", 0, 10, wrap: wrap)));
        SceneObject actor = Animated();
        ClipPlayer player = actor.AttachComponent<ClipPlayer>();
        player.clipPaths = ["anim/slide.clip.json"];
        Frames(3, 0.25f);
        Near(7.5f, X(actor), what: "three quarters in");
        Frames(2, 0.25f);
        // At 1.25 s "loop" is 0.25 s into its second pass (2.5), "pingPong" is on its way back at
        // 0.75 s (7.5), "clamp" holds the last key and still counts as playing, and "once" has
        // stopped and returned to its first frame.
        Near(expectedX, X(actor), what: wrap + " at 1.25 s");
        Assert.Equal(stillPlaying, player.IsPlaying("slide"));
    }

    [Fact]
    public void AnEventSteppedOverByABigFrameIsCalledOncePerPass()
    {
        // The cap on a frame's time has to be above the largest step used below, 2.5 s, or the
        // clip would not advance by the whole step.
        Time.maximumDeltaTime = 10f;
        UseFiles(("anim/walk.clip.json", SlideClip("walk", 0, 1, events: """{ "time": 0.5, "function": "OnStep", "text": "left" }""")));
        SceneObject actor = Animated();
        var listener = actor.AttachComponent<StepListener>();
        actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/walk.clip.json"];
        Frames(4, 0.1f);
        Assert.Empty(listener.steps);
        Frames(1, 0.3f); // 0.4 -> 0.7, over the event
        Assert.Equal(["left"], listener.steps);
        Frames(1, 0.6f); // 0.7 -> 1.3: wraps, but the event at 0.5 is not passed again
        Assert.Single(listener.steps);
        Frames(1, 2.5f); // 1.3 -> 3.8: more than a pass at once still calls it once
        // The last step covers the event times 1.5, 2.5 and 3.5 but adds a single call, so a long
        // stall does not bring a burst of calls.
        Assert.Equal(2, listener.steps.Count);
    }

    [Fact]
    public void AnEventAtTheEndOfAClampedClipIsCalledOnceEvenWhenAFrameEndsOnIt()
    {
        UseFiles(("anim/end.clip.json", SlideClip("end", 0, 1, length: 0.5f, wrap: "clamp", events: """{ "time": 0.5, "function": "OnStep" }""")));
        SceneObject actor = Animated();
        var listener = actor.AttachComponent<StepListener>();
        actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/end.clip.json"];
        // The second frame ends exactly on 0.5 s, and the eight after it hold the clip at its end.
        // The event must be neither missed on that frame nor repeated while holding.
        Frames(10, 0.25f);
        Assert.Single(listener.steps);
    }

    [Fact]
    public void APingPongClipPassesItsEventGoingAndComing()
    {
        UseFiles(("anim/sway.clip.json", SlideClip("sway", 0, 1, wrap: "pingPong", events: """{ "time": 0.25, "function": "OnStep" }""")));
        SceneObject actor = Animated();
        var listener = actor.AttachComponent<StepListener>();
        actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/sway.clip.json"];
        Frames(20, 0.1f); // 2 s: forward past 0.25, back past it at 1.75
        Assert.Equal(2, listener.steps.Count);
    }

    [Fact]
    public void APathNamingNoObjectIsSkippedWithOneWarningPerClip()
    {
        // The arm's two keys are equal, so its position does not depend on the time reached. The
        // other two paths match no child of the actor.
        UseFiles(("anim/two.clip.json", """
            { "name": "two", "wrap": "loop", "tracks": [
                { "path": "arm", "property": "position", "keys": [ [0, [1, 2, 3]], [1, [1, 2, 3]] ] },
                { "path": "tail", "property": "position", "keys": [ [0, [0, 0, 0]], [1, [5, 0, 0]] ] },
                { "path": "wing/tip", "property": "scale", "keys": [ [0, [2, 2, 2]] ] } ] }
            """));
        SceneObject actor = Animated();
        var arm = new SceneObject("arm");
        arm.transform.SetParent(actor.transform, false);
        actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/two.clip.json"];
        Frames(10, 0.1f);
        Near(new Vector3(1, 2, 3), arm.transform.localPosition);
        // Ten frames leave one warning that lists both missing tracks by path and property, while
        // the arm is still animated.
        string warning = Assert.Single(Warnings);
        Assert.Contains("clip 'two'", warning);
        Assert.Contains("tail position", warning);
        Assert.Contains("wing/tip scale", warning);
    }

    [Fact]
    public void ClipsDriveTheActiveFlagMaterialValuesAndUiProperties()
    {
        UseFiles(("anim/props.clip.json", """
            { "name": "props", "length": 1, "wrap": "clamp", "tracks": [
                { "path": "gem", "property": "active", "keys": [ [0, true], [0.5, false] ] },
                { "path": "gem", "property": "materialColor", "name": "_Color", "keys": [ [0, [1, 0, 0, 1]], [1, [0, 0, 1, 1]] ] },
                { "path": "gem", "property": "materialFloat", "name": "_Glow", "keys": [ [0, 0], [1, 2] ] },
                { "path": "panel", "property": "uiColor", "keys": [ [0, [1, 1, 1, 0]], [1, [1, 1, 1, 1]] ] },
                { "path": "panel", "property": "uiSize", "keys": [ [0, [10, 20]], [1, [110, 220]] ] } ] }
            """));
        SceneObject actor = Animated();
        SceneObject gem = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        gem.name = "gem";
        gem.transform.SetParent(actor.transform, false);
        Material shared = new(Shader.Find("Engine/Lit")!);
        // The renderer starts on a material that others could share, so that the test can show
        // animation writing to a separate one.
        gem.FindComponent<MeshRenderer>()!.sharedMaterial = shared;
        var panel = new SceneObject("panel", typeof(LayoutRect), typeof(Engine.UI.Image));
        panel.transform.SetParent(actor.transform, false);
        actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/props.clip.json"];

        Frames(1, 0.25f);
        Assert.True(gem.activeFlag);
        Frames(2, 0.25f); // 0.75 s
        // The flag is not blended: it keeps the value of the last key passed, true at 0.25 s and
        // false from 0.5 s.
        Assert.False(gem.activeFlag);
        Material own = gem.FindComponent<MeshRenderer>()!.sharedMaterial!;
        // Animated values go to the renderer's own material, which leaves the shared one out of
        // the animation.
        Assert.NotSame(shared, own);
        // These values belong to 0.75 s, after the gem was switched off at 0.5 s, so its material
        // tracks go on being written while it is inactive. Red falls from 1 to 0.25 and the glow
        // is 2 * 0.75 = 1.5.
        Near(0.25f, own.GetColor("_Color").r);
        Near(1.5f, own.GetFloat("_Glow"));
        Near(0.75f, panel.FindComponent<Engine.UI.Image>()!.color.a);
        // 10 + 100 * 0.75 = 85 and 20 + 200 * 0.75 = 170. The cast holds because the panel was
        // created with a LayoutRect as its transform.
        Assert.Equal(new Vector2(85, 170), ((LayoutRect)panel.transform).sizeOffset);
    }
}
