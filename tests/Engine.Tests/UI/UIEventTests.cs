/*
 * Checks how event objects treat their listener lists, by letting listeners append to a list and
 * comparing the whole sequence. Comparing the sequence pins order and call count together, so a
 * listener that runs twice or not at all fails the test too.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Listener lists: order, removal, changes during an invocation, and a failing listener.</summary>
public class UIEventTests : EngineTest
{
    [Fact]
    public void ListenersRunInOrderAndCanBeRemovedOneOrAll()
    {
        var seen = new List<string>();
        var e = new IntEvent();
        Action<int> a = v => seen.Add("a" + v), b = v => seen.Add("b" + v);
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);

        e.Invoke(1);
        e.RemoveListener(a); // the first registration only
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);

        Assert.Equal(["a1", "b1", "a1", "b2", "a2"], seen);
    }

    [Fact]
    public void ChangesMadeWhileRunningTakeEffectFromTheNextInvoke()
    {
        var seen = new List<string>();
        var e = new UIEvent();
        Action late = () => seen.Add("late");
        Action second = () => seen.Add("second");
        // The first Invoke still runs second although it was just removed, and does not reach
        // late. In the second Invoke late runs once: the registration added during that run has to
        // wait again.
        e.AddListener(() =>
        {
            seen.Add("first");
            e.RemoveListener(second);
            e.AddListener(late);
        });
        e.AddListener(second);

        e.Invoke();
        e.Invoke();

        Assert.Equal(["first", "second", "first", "late"], seen);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var logged = new List<string>();
        LogMessageHandler collect = (text, _, _) => logged.Add(text);
        ConsoleLog.MessageReceivedThreaded += collect;
        var seen = new List<string>();
        var e = new StringEvent();
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        e.AddListener(s => seen.Add(s));

        e.Invoke("go");
        // Unsubscribed before the asserts, because the event is static and a failed assert would
        // otherwise leave the handler attached.
        ConsoleLog.MessageReceivedThreaded -= collect;

        Assert.Equal(["go"], seen);
        Assert.Contains(logged, l => l.Contains("listener broke"));
    }
}
