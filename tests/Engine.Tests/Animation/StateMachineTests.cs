/*
 * Runs MotionStateMachine on controller files written by each test and reads the outcome from
 * state names, transition info and the actor's x. Idle holds x at 0, Walk holds it at 10 and Jump
 * slides it from 20 to 30, so x shows which state is active and how far a blend has come. Build
 * must come first in each test, as it writes the files and attaches the machine; parameters are
 * then set and Frames advances time. The last tests cover malformed files and the order of
 * animation and scripts within a frame.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>The state machine over a small controller whose clips place the object along x.</summary>
public class StateMachineTests : AnimationTest
{
    /// <summary>
    /// The controller most tests share. No transition leads to or from Move, so a test enters it by
    /// name, and the speed it sets there cannot set off the Idle to Walk transition.
    /// ALayerLiesOverTheOnesBeforeItByItsWeight replaces the closing lines of this text, so their
    /// layout matters.
    /// </summary>
    private const string Graph = """
        {
          "name": "test",
          "parameters": [
            { "name": "speed", "kind": "float" },
            { "name": "jump", "kind": "trigger" },
            { "name": "grounded", "kind": "bool", "default": true }
          ],
          "layers": [{
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Idle", "clip": "anim/idle.clip.json" },
              { "name": "Walk", "clip": "anim/walk.clip.json" },
              { "name": "Move", "blend": { "parameter": "speed", "clips": [ { "clip": "anim/idle.clip.json", "at": 0 }, { "clip": "anim/walk.clip.json", "at": 1 } ] } },
              { "name": "Jump", "clip": "anim/jump.clip.json" }
            ],
            "transitions": [
              { "from": "any", "to": "Jump", "duration": 0, "when": [ ["jump"] ] },
              { "from": "Jump", "to": "Idle", "duration": 0, "exitTime": 0.5, "when": [ ["grounded"] ] },
              { "from": "Idle", "to": "Walk", "duration": 0.4, "when": [ ["speed", ">", 0.5] ] }
            ]
          }]
        }
        """;

    private SceneObject _actor = null!;
    private MotionStateMachine _machine = null!;

    private void Build(string graph = Graph)
    {
        UseFiles(
            ("anim/idle.clip.json", SlideClip("idle", 0, 0)),
            ("anim/walk.clip.json", SlideClip("walk", 10, 10)),
            ("anim/jump.clip.json", SlideClip("jump", 20, 30, wrap: "once")),
            ("anim/test.graph.json", graph));
        _actor = Animated();
        _machine = _actor.AttachComponent<MotionStateMachine>();
        // The files are already written, so the controller and its clips can be found as soon as
        // the path is set.
        _machine.graphPath = "anim/test.graph.json";
    }

    [Fact]
    public void ATriggerTransitionFiresOnceAndTheTriggerIsUsedUp()
    {
        Build();
        Frames(2, 0.1f);
        Assert.Equal("Idle", _machine.StateNow().name);
        _machine.PullTrigger("jump");
        int jumps = 0;
        string last = "Idle";
        // Three seconds leave time for many jumps. Jump returns to Idle at half its length, so a
        // trigger that stayed set would send it off again at once.
        for (int i = 0; i < 30; i++)
        {
            Frames(1, 0.1f);
            string now = _machine.StateNow().name;
            // Counts entries into Jump, not the frames spent there.
            if (now == "Jump" && last != "Jump")
                jumps++;
            last = now;
        }
        Assert.Equal(1, jumps);
        Assert.Equal("Idle", last);
        // Passes only while "grounded" is true. No call sets it here, so this is the file's
        // default, which also lets Jump return to Idle.
        Assert.False(_machine.GetBoolValue("grounded") == false);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AnExitTimeTransitionWaitsForItsTimeAndItsConditions()
    {
        Build();
        Frames(1, 0.1f);
        // Set before Jump starts, so that the exit time alone cannot end the state.
        _machine.SetBoolValue("grounded", false);
        _machine.PlayState("Jump");
        Frames(4, 0.1f);
        Assert.Equal("Jump", _machine.StateNow().name);
        Near(0.4f, _machine.StateNow().normalizedTime);
        // Jump is 1 s long, so 0.4 s is 0.4 of it and x = 20 + 0.4 * 10 = 24.
        Near(24f, X(_actor));
        Frames(3, 0.1f); // past 0.5, but not grounded
        Assert.Equal("Jump", _machine.StateNow().name);
        _machine.SetBoolValue("grounded", true);
        Frames(1, 0.1f); // a clip that does not loop holds past its end, so the exit time still counts
        Assert.Equal("Idle", _machine.StateNow().name);
        // The transition has a duration of 0, so x is already Idle's on the same frame, with
        // nothing of Jump left in it.
        Near(0f, X(_actor));
    }

    [Fact]
    public void ATransitionHalfwayWeighsBothStatesEqually()
    {
        Build();
        Frames(1, 0.1f);
        _machine.SetFloatValue("speed", 1f);
        // This frame only starts the transition and adds nothing to its progress, so the two after
        // it make exactly 0.2 s.
        Frames(1, 0.1f); // the transition starts
        Assert.True(_machine.IsInTransition());
        Frames(2, 0.1f); // 0.2 s of 0.4
        MotionTransitionInfo t = _machine.TransitionNow();
        Assert.Equal(("Idle", "Walk"), (t.from, t.to));
        Near(0.5f, t.normalizedTime);
        Assert.Equal("Walk", _machine.StateNext().name);
        // Equal weights give 0.5 * 0 + 0.5 * 10 = 5.
        Near(5f, X(_actor));
        Frames(2, 0.1f);
        Assert.False(_machine.IsInTransition());
        // Outside a transition the next state has an empty name.
        Assert.Equal("", _machine.StateNext().name);
        Near(10f, X(_actor));
    }

    [Fact]
    public void ScriptsBlendToAStateByName()
    {
        Build();
        Frames(1, 0.1f);
        _machine.BlendToState("Walk", 1f);
        Frames(5, 0.05f);
        // Five steps of 0.05 s are a quarter of the blend, so x = 0.25 * 10. The first frame after
        // the call already counts here, unlike a transition started by a condition.
        Near(2.5f, X(_actor));
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.6f, 6f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 10f)]
    public void ABlendStateMixesTheClipsAroundItsParameter(float speed, float expectedX)
    {
        Build();
        // The state is entered before its parameter is set; the blend uses the value it finds when
        // the frame runs.
        _machine.PlayState("Move");
        _machine.SetFloatValue("speed", speed);
        Frames(1, 0.1f);
        // The clips sit at 0 and 1 on the parameter, so x is 10 * speed in between. Outside that
        // range the nearest clip plays alone: -1 gives 0 and 3 gives 10, with no extrapolation.
        Near(expectedX, X(_actor));
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        Build();
        Frames(2, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            _machine.PlayState("Fly");
            _machine.SetFloatValue("altitude", 3f);
            _machine.PullTrigger("speed"); // a float, not a trigger
            Frames(1, 0.1f);
        }
        Assert.Equal("Idle", _machine.StateNow().name);
        // Pulling a trigger by the name of a float must not write to the float.
        Assert.Equal(0f, _machine.GetFloatValue("speed"));
        // Nine wrong calls in three rounds leave three warnings, one for each distinct mistake.
        Assert.Equal(3, Warnings.Count);
        Assert.Contains(Warnings, w => w.Contains("no state named 'Fly'"));
        Assert.Contains(Warnings, w => w.Contains("no parameter named 'altitude'"));
        Assert.Contains(Warnings, w => w.Contains("'speed' is a float, not a trigger"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    public void ALayerLiesOverTheOnesBeforeItByItsWeight(float weight, float expectedX)
    {
        // Adds a second layer after Base. The searched text must match the end of Graph exactly,
        // with its indentation and line breaks; otherwise Replace changes nothing and the layer
        // count below stays at 1. The new layer names no default state and starts in its only one.
        Build(Graph.Replace("  }]\n}", "  },\n  { \"name\": \"Upper\", \"weight\": 0.5, \"states\": [ { \"name\": \"Lean\", \"clip\": \"anim/walk.clip.json\" } ] }]\n}"));
        Assert.Equal(2, _machine.layerCount);
        // Checked before the next line overwrites it.
        Near(0.5f, _machine.GetLayerWeight(1), what: "the weight the file gives");
        _machine.SetLayerWeight(1, weight);
        Frames(1, 0.1f);
        Assert.Equal("Lean", _machine.StateNow(1).name);
        // The upper layer covers the lower by its weight: 0 + (10 - 0) * 0.25 = 2.5, and at 1
        // nothing of Idle remains.
        Near(expectedX, X(_actor));
    }

    [Theory]
    [InlineData("none", "Idle>Walk")]
    [InlineData("source", "Jump")]
    [InlineData("destination", "Idle>Walk")]
    public void TheInterruptionRuleSaysWhichTransitionsMayCutIn(string rule, string expected)
    {
        // Both transitions leave Idle, and Walk has none of its own. Under "source" the one to
        // Jump may therefore cut in, while "destination" looks only at Walk's and finds nothing.
        // The duration of 1 s keeps the first transition under way when "hop" is set.
        Build($$"""
            {
              "parameters": [ { "name": "go", "kind": "bool" }, { "name": "hop", "kind": "bool" } ],
              "layers": [ { "states": [
                  { "name": "Idle", "clip": "anim/idle.clip.json" }, { "name": "Walk", "clip": "anim/walk.clip.json" },
                  { "name": "Jump", "clip": "anim/jump.clip.json" } ],
                "transitions": [
                  { "from": "Idle", "to": "Walk", "duration": 1, "when": [ ["go"] ], "interruption": "{{rule}}" },
                  { "from": "Idle", "to": "Jump", "duration": 0, "when": [ ["hop"] ] } ] } ]
            }
            """);
        _machine.SetBoolValue("go", true);
        Frames(2, 0.1f);
        _machine.SetBoolValue("hop", true);
        Frames(1, 0.1f);
        MotionTransitionInfo t = _machine.TransitionNow();
        // One string covers both outcomes: "Idle>Walk" while the transition goes on, or just the
        // state's name when the instant move to Jump has already finished.
        Assert.Equal(expected, t.active ? t.from + ">" + t.to : _machine.StateNow().name);
    }

    [Fact]
    public void AnyStateTransitionInterruptsATransitionUnderWay()
    {
        Build();
        Frames(1, 0.1f);
        _machine.SetFloatValue("speed", 1f);
        Frames(2, 0.1f);
        Assert.True(_machine.IsInTransition());
        _machine.PullTrigger("jump");
        // The Idle to Walk transition names no interruption rule, yet the one from "any" cuts in.
        // Its duration is 0, so no transition is left after this frame.
        Frames(1, 0.1f);
        Assert.False(_machine.IsInTransition());
        Assert.Equal("Jump", _machine.StateNow().name);
    }

    [Theory]
    [InlineData("""{ "layers": [] }""", "missing \"layers\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ] } ] }""", "layers[0].states[0]: a state needs a \"clip\" or a \"blend\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "anim/idle.clip.json" } ], "transitions": [ { "from": "A", "to": "A", "when": [ ["spd", ">", 1] ] } ] } ] }""",
        "layers[0].transitions[0].when[0]: the parameter 'spd' is not declared")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "anim/idle.clip.json" } ], "transitions": [ { "from": "B", "to": "A", "exitTime": 1 } ] } ] }""",
        "layers[0].transitions[0].from: no state named 'B'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "anim/broken.clip.json" } ] } ] }""",
        "layers[0].states[0].clip: clip file anim/broken.clip.json: tracks[0].keys[1]: key times must increase")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "anim/idle.clip.json" } ] } ], }""", "")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" """, "line ")]
    public void AMalformedControllerFailsWithTheFileAndThePlace(string text, string place)
    {
        // Some of the rows use the idle clip that this writes. The next call adds its files to the
        // same package folder.
        Build();
        // The second key's time, 0.5, is before the first one's, 1, which breaks the rule of
        // increasing times. The fault is in a clip, so the message must name both the controller's
        // place and the clip's.
        UseFiles(("anim/broken.clip.json", """{ "tracks": [ { "property": "position", "keys": [ [1, [0,0,0]], [0.5, [1,1,1]] ] } ] }"""),
            ("anim/bad.graph.json", text));
        // An empty place marks the row that must load.
        if (place.Length == 0)
        {
            // Trailing commas are allowed: the same file reads.
            Assert.NotNull(MotionGraphFile.Load("anim/bad.graph.json"));
            return;
        }
        var e = Assert.Throws<AnimationFileException>(() => MotionGraphFile.Load("anim/bad.graph.json"));
        Assert.StartsWith("controller file anim/bad.graph.json: ", e.Message);
        Assert.Contains(place, e.Message);

        // On a component the same fault is logged once and the object stays as it is.
        var other = Animated("other");
        // Loading directly throws, but a component turns the fault into a log line, and the three
        // frames after it must not repeat it.
        other.AttachComponent<MotionStateMachine>().graphPath = "anim/bad.graph.json";
        Frames(3, 0.1f);
        Assert.Single(Warnings, w => w.Contains("anim/bad.graph.json"));
    }

    [Fact]
    public void LateUpdateReadsThePoseOfItsFrameAndMayOverrideABone()
    {
        Build();
        var arm = new SceneObject("arm");
        arm.transform.SetParent(_actor.transform, false);
        // This clip moves only the arm, while the state machine on the same actor moves the actor
        // itself, so the two do not write to the same object.
        UseFiles(("anim/reach.clip.json", SlideClip("reach", 0, 4, path: "arm", length: 1f)));
        _actor.AttachComponent<ClipPlayer>().clipPaths = ["anim/reach.clip.json"];
        var overrider = arm.AttachComponent<BoneOverride>();
        Frames(5, 0.1f);
        // 0.5 s into a slide from 0 to 4 over 1 s is 2.
        Near(2f, overrider.seenInLateUpdate, what: "the pose of this frame (0.5 s)");
        // The lift made in LateUpdate is the last write of the frame, so it is what remains
        // afterwards.
        Assert.Equal(new Vector3(0, 7, 0), arm.transform.localPosition);
        // Update still sees the last frame's override; LateUpdate sees the pose animation just wrote.
        Assert.Equal(["Update 0", "LateUpdate 2"], overrider.journal[^2..]);
    }
}

/// <summary>Reads its bone in Update and LateUpdate, then lifts it in LateUpdate.</summary>
public class BoneOverride : Behaviour
{
    public float seenInLateUpdate;
    /// <summary>
    /// Entries are kept in call order, so the list shows the order of the two methods as well as
    /// what each one read.
    /// </summary>
    public readonly List<string> journal = new();

    /// <summary>
    /// Rounding keeps small float errors out of the text, so a value such as 1.9999999 is written
    /// as 2.
    /// </summary>
    protected override void Update() => journal.Add("Update " + MathF.Round(transform.localPosition.X, 3));

    protected override void LateUpdate()
    {
        seenInLateUpdate = transform.localPosition.X;
        journal.Add("LateUpdate " + MathF.Round(seenInLateUpdate, 3));
        // Sets x to 0, which differs from the pose at 0.5 s. The next Update can then show that it
        // still reads this value and not a new pose.
        transform.localPosition = new Vector3(0, 7, 0);
    }
}
