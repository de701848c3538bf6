/*
 * Pins down what one step of the frame loop does: the order of its phases, the number of fixed
 * steps, pausing, failing behaviours and when Run ends. Probes, the fake host and the log handler
 * write into the shared Probe.Journal, so one list shows how their calls interleave. That list is
 * static and is emptied in the constructor, which xUnit runs before each test. Handlers on the
 * static ConsoleLog events are removed in a finally block, so a failed assert does not leave them
 * listening in later tests.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Loop;

public class FrameLoopTests : EngineTest
{
    public FrameLoopTests() => Probe.Journal.Clear();

    private sealed class PhaseRecorder : Probe
    {
        /// <summary>
        /// Runs inside the first frame. The doomed object wakes at once, but its OnDisable and
        /// OnDestroy come only after host.EndFrame, which shows that Destroy is deferred to the end
        /// of the frame.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            StartRoutine(EveryPoint());
            SceneObject.Destroy(new SceneObject("doomed").AttachComponent<Probe>());
        }

        /// <summary>
        /// Passes through each kind of wait once. Frame 2 resumes it after Update; the fixed step
        /// of that frame is already over, so WaitFixedStep ends in frame 3, and WaitFrameEnd later
        /// in that same frame, between host.Render and host.EndFrame.
        /// </summary>
        private IEnumerator EveryPoint()
        {
            yield return null;
            Journal.Add("routine.NextFrame");
            yield return WaitFixedStep.Instance;
            Journal.Add("routine.FixedStep");
            yield return WaitFrameEnd.Instance;
            Journal.Add("routine.EndOfFrame");
        }
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var host = new FakeHost();
        Loop.host = host;
        ConsoleLog.MessageReceived += OnMessage;
        try
        {
            new SceneObject("p").AttachComponent<PhaseRecorder>();
            // A delta of 0.02 s gives exactly one fixed step, so FixedUpdate appears once in each
            // of the three frames.
            Loop.Step(0.02f);
            // Awake and OnEnable stand before host.BeginFrame because attaching the component
            // calls them immediately, while Start waits for the frame.
            Assert.Equal(
                ["p.Awake", "p.OnEnable", "host.BeginFrame", "p.Start", "doomed.Awake", "doomed.OnEnable",
                 "p.FixedUpdate", "p.Update", "p.LateUpdate", "host.Render", "host.EndFrame", "doomed.OnDisable", "doomed.OnDestroy"],
                Probe.Journal);

            Probe.Journal.Clear();
            // Logged before the step, yet MessageReceived delivers it only after host.EndFrame.
            ConsoleLog.Log("queued during frame 2");
            Loop.Step(0.02f);
            Assert.Equal(
                ["host.BeginFrame", "p.FixedUpdate", "p.Update", "routine.NextFrame", "p.LateUpdate", "host.Render", "host.EndFrame",
                 "message: queued during frame 2"],
                Probe.Journal);

            Probe.Journal.Clear();
            Loop.Step(0.02f);
            Assert.Equal(
                ["host.BeginFrame", "p.FixedUpdate", "routine.FixedStep", "p.Update", "p.LateUpdate", "host.Render", "routine.EndOfFrame", "host.EndFrame"],
                Probe.Journal);
        }
        finally
        {
            ConsoleLog.MessageReceived -= OnMessage;
        }
    }

    private static void OnMessage(string message, string stack, ConsoleMessageKind type) => Probe.Journal.Add("message: " + message);

    /// <summary>
    /// Each row pairs frame deltas with the steps they yield at 0.02 s a step, the remainder being
    /// carried over. For 0.05 twice, the first frame makes 2 steps and keeps 0.01, so the second
    /// has 0.06 to spend and makes 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.015f, 0.015f, 0.015f, 0.015f }, new[] { 0, 1, 1, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 1.0f, 0.02f }, new[] { 5, 1 })] // a long frame is cut to maximumDeltaTime and capped at 5 steps
    [InlineData(new[] { 0f, 0f }, new[] { 0, 0 })]
    public void FixedStepsComeFromAnAccumulator(float[] frameDeltas, int[] expectedSteps)
    {
        var counter = new SceneObject("f").AttachComponent<FixedCounter>();
        var seen = new List<int>();
        foreach (float dt in frameDeltas)
        {
            // The counter runs on across frames, so the steps of one frame are the difference
            // around Loop.Step.
            int before = counter.steps;
            Loop.Step(dt);
            seen.Add(counter.steps - before);
            Assert.Equal(Loop.lastFixedSteps, counter.steps - before);
        }
        Assert.Equal(expectedSteps, seen);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndScaledTimeButNotRealTime()
    {
        new SceneObject("f").AttachComponent<FixedCounter>();
        Time.timeScale = 0f;
        Frames(3, 0.1f);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        // Three frames of 0.1 s still add up in unscaled time, and they are still counted as
        // frames.
        Assert.Equal(0.3f, Time.unscaledTime, 4);
        Assert.Equal(0f, Time.fixedTime);
        Assert.Equal(3, Time.frameCount);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;

        protected override void FixedUpdate()
        {
            // Inside a fixed step deltaTime has to read as the fixed delta, whatever the frame's
            // own delta is. The increment comes last, so a step in which an assert fails is not
            // counted.
            Assert.True(Time.inFixedTimeStep);
            Assert.Equal(Time.fixedDeltaTime, Time.deltaTime);
            steps++;
        }
    }

    [Fact]
    public void LosingFocusOrMinimisingPausesOnceAndComingBackResumes()
    {
        new SceneObject("a").AttachComponent<Probe>();
        Loop.Step(0.01f);
        Probe.Journal.Clear();

        // The loop is paused while it is unfocused or minimised, and only a change of that
        // combined state reaches the behaviours: four calls give one Pause(True) and one
        // Pause(False).
        Loop.SimulateFocus(false);
        Loop.SimulateMinimized(true); // already in the background: no second pause
        Loop.SimulateFocus(true);     // still minimised
        Assert.True(Loop.isPaused);
        Loop.SimulateMinimized(false);
        Assert.False(Loop.isPaused);
        Assert.Equal(["a.Pause(True)", "a.Pause(False)"], Probe.Journal);
    }

    [Fact]
    public void TheWindowHostFocusDrivesPauseAndReleasesHeldKeys()
    {
        var host = new FakeHost();
        Loop.host = host;
        new SceneObject("a").AttachComponent<Probe>();
        host.OnBeginFrame = () => Input.FeedKey(KeyCode.Space, true);
        Loop.Step(0.01f);
        Assert.True(Input.GetKey(KeyCode.Space));

        // The feed has to go, or the next frame would press Space again and hide the release
        // caused by the lost focus.
        host.OnBeginFrame = null;
        host.Focused = false;
        Loop.Step(0.01f);
        Assert.Contains("a.Pause(True)", Probe.Journal);
        Assert.False(Application.isFocused);
        Assert.False(Input.GetKey(KeyCode.Space));
        // The forced release looks like an ordinary one: GetKeyUp is true in the frame that loses
        // the focus.
        Assert.True(Input.GetKeyUp(KeyCode.Space));

        host.Focused = true;
        Loop.Step(0.01f);
        // The journal was not cleared, so the last entry about a pause is the one that counts.
        Assert.Equal("a.Pause(False)", Probe.Journal.Last(e => e.Contains("Pause")));
    }

    [Fact]
    public void OnlyBehavioursThatOverrideAHookAreListedForIt()
    {
        new SceneObject("q").AttachComponent<Quiet>();
        new SceneObject("u").AttachComponent<UpdateCounter>();
        Loop.Step(0.02f);
        // Quiet appears in none of the three lists and UpdateCounter only in Updates.
        Assert.Equal(1, Lifecycle.Updates.Count);
        Assert.Equal(0, Lifecycle.FixedUpdates.Count);
        Assert.Equal(0, Lifecycle.LateUpdates.Count);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        var logged = new List<string>();
        LogMessageHandler handler = (m, s, t) => logged.Add(t + ":" + m);
        ConsoleLog.MessageReceivedThreaded += handler;
        try
        {
            // The failing behaviour is attached first and so runs first; the counter reaches 2
            // only if the loop carries on after the exception in both frames.
            new SceneObject("bad").AttachComponent<Throwing>();
            var counter = new SceneObject("good").AttachComponent<UpdateCounter>();
            Frames(2);
            Assert.Equal(2, counter.updates);
            Assert.Equal(2, logged.Count(m => m == "Exception:InvalidOperationException: update failed"));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= handler;
        }
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void RunStopsAtTheFrameLimitAndHonoursTheTargetFrameRate()
    {
        var host = new FakeHost();
        Application.targetFrameRate = 50;
        // A frame is meant to last 20 ms. The lower bound of 0.17 s is the one that fails when
        // frames are not held back.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = Loop.Run(host, frameLimit: 10);
        clock.Stop();
        Assert.Equal(10, frames);
        Assert.Equal(10, host.Frames);
        // 10 frames at 50 per second take about 0.2 s; the generous upper bound only catches a missing throttle's opposite.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.17, 2.0);
    }

    [Fact]
    public void RunEndsWhenTheWindowAsksToCloseOrTheApplicationQuits()
    {
        var host = new FakeHost();
        // Frames is 2 while the third frame begins. That frame is still finished and counted after
        // the request, so Run returns 3.
        host.OnBeginFrame = () => host.CloseRequested = host.Frames == 2;
        Assert.Equal(3, Loop.Run(host));

        // Quitting in the first frame also lets that frame finish, hence 1; the 3 is the exit
        // code, not a frame count.
        var quitter = new FakeHost { OnBeginFrame = () => Application.Quit(3) };
        Assert.Equal(1, new EngineLoop().Run(quitter));
        Assert.Equal(3, Application.exitCode);
    }
}
