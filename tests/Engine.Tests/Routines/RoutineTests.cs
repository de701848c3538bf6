using System.Collections;
using Engine;

namespace Engine.Tests.Routines;

public class RoutineTests : EngineTest
{
    private readonly List<string> _log = new();
    private readonly Host _host;

    public RoutineTests() => _host = new SceneObject("host").AttachComponent<Host>();

    private sealed class Host : Behaviour
    {
    }

    private void Note(string what) => _log.Add(what + "@" + Time.frameCount);

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstWaitAndResumesOneFrameLater()
    {
        IEnumerator Body()
        {
            Note("a");
            yield return null;
            Note("b");
            yield return null;
            Note("c");
        }

        Routine r = _host.StartRoutine(Body());
        Assert.Equal(["a@0"], _log);
        Frames(3);
        Assert.Equal(["a@0", "b@1", "c@2"], _log);
        Assert.True(r.isDone);
    }

    [Fact]
    public void WaitGameSecondsCountsScaledGameTime()
    {
        IEnumerator Body()
        {
            yield return new WaitGameSeconds(0.5f);
            Note("after 0.5 s");
        }

        Time.timeScale = 0.5f;
        _host.StartRoutine(Body());
        // The wait ends in frame 4, as 4 x 0.125 = 0.5; counting unscaled time would end it in
        // frame 2.
        Frames(6, 0.25f); // 0.125 game seconds per frame
        Assert.Equal(["after 0.5 s@4"], _log);
    }

    [Fact]
    public void AFixedStepWaitResumesAfterTheNextFixedStepAndNotInFramesWithoutOne()
    {
        IEnumerator Body()
        {
            yield return new WaitFixedStep();
            Note("fixed " + Time.inFixedTimeStep);
        }

        _host.StartRoutine(Body());
        Loop.Step(0.015f); // no fixed step yet
        Assert.Empty(_log);
        // The two frames add up to 0.03, enough for the first fixed step. The logged True shows
        // that the body resumes inside that step and not later in the frame.
        Loop.Step(0.015f);
        Assert.Equal(["fixed True@2"], _log);
    }

    [Fact]
    public void ANestedRoutineIsAwaitedAndAPlainEnumeratorRunsAsOne()
    {
        IEnumerator Inner(string name)
        {
            Note(name + " start");
            yield return null;
            yield return null;
            Note(name + " end");
        }

        IEnumerator Outer()
        {
            yield return _host.StartRoutine(Inner("routine"));
            Note("after routine");
            yield return Inner("enumerator");
            Note("after enumerator");
        }

        _host.StartRoutine(Outer());
        Frames(6);
        // Inner takes two frames, and the outer body goes on in the same frame its inner one ends,
        // so the nesting costs no extra frame: 0 to 2, then 2 to 4.
        Assert.Equal(["routine start@0", "routine end@2", "after routine@2", "enumerator start@2", "enumerator end@4", "after enumerator@4"], _log);
    }

    private sealed class Gate : CustomWait
    {
        public bool open;
        public override bool KeepWaiting => !open;
    }

    [Fact]
    public void ACustomWaitHoldsUntilItSaysSo()
    {
        var gate = new Gate();
        IEnumerator Body()
        {
            yield return gate;
            Note("through");
        }

        _host.StartRoutine(Body());
        Frames(3);
        Assert.Empty(_log);
        // Three frames have passed with the gate closed; KeepWaiting now turns false, so frame 4
        // lets the body through.
        gate.open = true;
        Frames(1);
        Assert.Equal(["through@4"], _log);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivatedOrStoppedAndNotWhenTheBehaviourIsDisabled()
    {
        // Has no end of its own, so a stop must come from outside.
        IEnumerator Ticker(string name)
        {
            while (true)
            {
                Note(name);
                yield return null;
            }
        }

        Routine a = _host.StartRoutine(Ticker("a"));
        Routine b = _host.StartRoutine(Ticker("b"));
        _host.enabled = false;
        Frames(1);
        _host.StopRoutine(b);
        Frames(1);
        Assert.True(b.isDone);
        _host.sceneObject.SetActiveFlag(false);
        Frames(1);
        Assert.True(a.isDone);
        // Frame 1 has both, although the behaviour is disabled; frame 2 has only a, as b was
        // stopped; frame 3 has neither, as the object was inactive.
        Assert.Equal(["a@0", "b@0", "a@1", "b@1", "a@2"], _log);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsAndItsFinallyBlocksRunWhenStopped()
    {
        bool cleaned = false;
        IEnumerator Failing()
        {
            // This wait moves the exception into frame 1, so it is raised in the loop and not out
            // of StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator Holding()
        {
            try
            {
                // Far longer than the test runs, so the finally block can only run because the
                // routine is stopped from outside. In C# that takes disposing the iterator; merely
                // dropping it would skip the block.
                yield return new WaitGameSeconds(100f);
            }
            finally
            {
                cleaned = true;
            }
        }

        var errors = new List<string>();
        LogMessageHandler handler = (m, s, t) => errors.Add(m);
        ConsoleLog.MessageReceivedThreaded += handler;
        try
        {
            Routine failing = _host.StartRoutine(Failing());
            _host.StartRoutine(Holding());
            Frames(2);
            Assert.True(failing.isDone);
            Assert.Contains("InvalidOperationException: routine failed", errors);
            SceneObject.Destroy(_host.sceneObject);
            Assert.True(cleaned);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= handler;
        }
    }

    [Fact]
    public void StartingARoutineOnAnInactiveObjectLogsAnErrorAndGivesAFinishedRoutine()
    {
        _host.sceneObject.SetActiveFlag(false);
        var errors = new List<string>();
        LogMessageHandler handler = (m, s, t) => errors.Add(m);
        ConsoleLog.MessageReceivedThreaded += handler;
        try
        {
            Routine r = _host.StartRoutine(Enumerable.Empty<object>().GetEnumerator());
            Assert.True(r.isDone);
            // Exactly one message must name the inactive object; others would not count.
            Assert.Single(errors, e => e.Contains("'host' is inactive"));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= handler;
        }
    }
}
