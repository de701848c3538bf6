/*
 * Schedules private methods of a behaviour by name and steps the engine with fixed frame times.
 * Caller notes each call with its frame number, so the lists show which frame a call fell in as
 * well as how often it came.
 */
using Engine;

namespace Engine.Tests.Routines;

public class DelayedCallTests : EngineTest
{
    private sealed class Caller : Behaviour
    {
        public readonly List<string> calls = new();

        private void Ping() => calls.Add("ping@" + Time.frameCount);
        private void Pong() => calls.Add("pong@" + Time.frameCount);
    }

    private readonly Caller _caller;

    public DelayedCallTests() => _caller = new SceneObject("caller").AttachComponent<Caller>();

    [Fact]
    public void InvokeCallsOnceAfterTheDelay()
    {
        _caller.Invoke("Ping", 0.05f);
        Assert.True(_caller.IsInvoking("Ping"));
        // Time passes 0.05 in the third frame (0.02, 0.04, 0.06); the fourth shows that the call
        // does not repeat.
        Frames(4, 0.02f);
        Assert.Equal(["ping@3"], _caller.calls);
        Assert.False(_caller.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeatingRepeatsAtItsRateUntilCancelledByName()
    {
        _caller.InvokeRepeating("Ping", 0.02f, 0.04f);
        _caller.InvokeRepeating("Pong", 0.02f, 0.04f);
        Frames(5, 0.02f);
        _caller.CancelInvoke("Ping");
        Assert.False(_caller.IsInvoking("Ping"));
        Assert.True(_caller.IsInvoking("Pong"));
        Frames(2, 0.02f);
        // Calls fall due at 0.02, 0.06, 0.10 and 0.14, which are frames 1, 3, 5 and 7. Ping is
        // cancelled after frame 5, so only pong reaches 7.
        Assert.Equal(["ping@1", "pong@1", "ping@3", "pong@3", "ping@5", "pong@5", "pong@7"], _caller.calls);
    }

    [Fact]
    public void DelayedCallsGoOnWhileDisabledAndEndWithTheBehaviour()
    {
        _caller.InvokeRepeating("Ping", 0f, 0.02f);
        _caller.enabled = false;
        Frames(2, 0.02f);
        Assert.Equal(2, _caller.calls.Count);
        SceneObject.Destroy(_caller.sceneObject);
        // Without a name, IsInvoking asks about pending calls of any method.
        Assert.False(_caller.IsInvoking());
        Frames(2, 0.02f);
        Assert.Equal(2, _caller.calls.Count);
    }

    [Fact]
    public void InvokingAMissingMethodLogsAnErrorAndSchedulesNothing()
    {
        var errors = new List<string>();
        LogMessageHandler handler = (m, s, t) => errors.Add(t + ":" + m);
        ConsoleLog.MessageReceivedThreaded += handler;
        try
        {
            _caller.Invoke("NoSuchMethod", 0f);
            Assert.False(_caller.IsInvoking());
            Assert.Equal(["Error:Trying to Invoke method: Caller.NoSuchMethod couldn't be called."], errors);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages from
            // later tests.
            ConsoleLog.MessageReceivedThreaded -= handler;
        }
    }

    [Fact]
    public void ARepeatRateOfZeroIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _caller.InvokeRepeating("Ping", 0f, 0f));
    }
}
