/*
 * Drives scripted input through the engine loop and records live input back into the same text
 * format. InputReplayHost wraps another host and feeds the script's events at the start of frames,
 * or passes a recorder along when no script is given. FakeHost plays the window: its OnBeginFrame
 * callback feeds the "live" input. Loop.host must be set before stepping, and the tests then
 * compare what Input reports, frame by frame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.InputTests;

/// <summary>Input scripts: parsing, replay by frame and by time, live input muted, and recording round trips.</summary>
public class InputReplayTests : EngineTest
{
    /// <summary>
    /// Stands in for the real window; each test sets its OnBeginFrame to decide what live input
    /// arrives in a frame.
    /// </summary>
    private readonly FakeHost _live = new();

    [Fact]
    public void AReplayedClickReachesAButtonsHandler()
    {
        using var device = new HeadlessDevice(800, 600);
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        new SceneObject("EventSystem", typeof(EventSystem));
        var button = new SceneObject("button", typeof(LayoutRect));
        button.transform.SetParent(canvas.transform, false);
        button.AttachComponent<Image>();
        var clicks = new List<Vector2>();
        button.AttachComponent<ClickProbe>().clicked = e => clicks.Add(e.position);

        // The button is 100 x 100 in the middle of the 800 x 600 screen.
        var replay = InputReplay.Parse("""
            # a click in the middle, then one beside the button
            f2 move 400 300
            f2 down 0
            t0.075 up 0
            f6 move 10 10
            f6 down 0
            f7 up 0
            """);
        // At 0.02 s a frame, the release at 0.075 s falls in frame 4 (0.08 s), after the press in
        // frame 2. The second click at (10, 10) lies outside the button, which covers x 350 to 450
        // and y 250 to 350, so one click is expected. Eight frames are enough to reach the last
        // event in frame 7.
        using var host = new InputReplayHost(new HeadlessFrameHost(device), replay, null);
        Loop.host = host;
        Frames(8, 0.02f);

        Assert.Equal([new Vector2(400, 300)], clicks);
        Assert.True(replay.finished);
    }

    [Fact]
    public void EventsAreFedInTheFirstFrameAtOrAfterTheirFrameOrTime()
    {
        // The time entry sits between two frame entries, so the script mixes both ways of placing
        // an event.
        var replay = InputReplay.Parse("f3 key A down\nt0.09 key A up\nf4 text x");
        var seen = new List<string>();
        _live.OnBeginFrame = () => { };
        using var host = new InputReplayHost(_live, replay, null);
        Loop.host = host;
        for (int frame = 1; frame <= 7; frame++)
        {
            Loop.Step(0.02f);
            if (Input.GetKeyDown(KeyCode.A))
                seen.Add(frame + " down");
            if (Input.GetKeyUp(KeyCode.A))
                seen.Add(frame + " up");
            if (Input.inputString.Length > 0)
                seen.Add(frame + " text " + Input.inputString);
        }

        // The key goes up at 0.09 s (frame 5, at 0.1 s); the text waits behind it, in file order.
        Assert.Equal(["3 down", "5 up", "5 text x"], seen);
    }

    [Fact]
    public void WhileAReplayRunsTheWindowsOwnInputIsIgnored()
    {
        // Feeds a conflicting position and a button release in each frame; if either got through,
        // the assertions on the replayed state would fail.
        _live.OnBeginFrame = () =>
        {
            Input.FeedMousePosition(new Vector2(1, 1));
            Input.FeedMouseButton(0, false);
        };
        var host = new InputReplayHost(_live, InputReplay.Parse("f1 move 50 60\nf1 down 0"), null);
        Loop.host = host;
        Frames(3);

        // The script's events all belong to frame 1, yet its state still holds after three frames,
        // so live input stays muted after the last event.
        Assert.Equal(new Vector3(50, 60, 0), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));

        // The loop keeps the disposed host, which still runs the live host's frames but no longer
        // mutes its input.
        host.Dispose();
        Frames(1);
        Assert.Equal(new Vector3(1, 1, 0), Input.mousePosition);
    }

    [Fact]
    public void ARecordingReplaysToTheSameInput()
    {
        var text = new StringWriter();
        var frames = new Queue<Action>(
        [
            () => Input.FeedMousePosition(new Vector2(10, 20)),
            () => { Input.FeedMousePosition(new Vector2(10, 20)); Input.FeedMouseButton(0, true); },
            () => { Input.FeedKey(KeyCode.LeftShift, true); Input.FeedText("a\nb\\"); Input.FeedScroll(new Vector2(0, -1.5f)); },
            () => { Input.FeedMouseButton(0, false); Input.FeedKey(KeyCode.LeftShift, false); Input.FeedMousePosition(new Vector2(30.25f, 40)); },
        ]);
        var observed = new List<string>();
        _live.OnBeginFrame = () => { if (frames.Count > 0) frames.Dequeue()(); };
        using (var recorder = new InputRecorder(text))
        {
            Loop.host = new InputReplayHost(_live, null, recorder);
            for (int i = 0; i < 4; i++)
            {
                Loop.Step(0.02f);
                observed.Add(Snapshot());
            }
            // One move in frame 1, one press in frame 2, then key, text and scroll in frame 3, and
            // release, key and move in frame 4: 1 + 1 + 3 + 3 = 8.
            Assert.Equal(8, recorder.eventsWritten); // the unchanged position in frame 2 is not written
        }

        // The recorder is already disposed here, and the reset lets the replay begin from a fresh
        // world instead of the state the recording ended in.
        EngineLoop.ResetWorld();
        var replayed = new List<string>();
        // Live input is emptied so that only the script can produce the replayed snapshots.
        _live.OnBeginFrame = () => { };
        using var host = new InputReplayHost(_live, InputReplay.Parse(text.ToString()), null);
        Loop.host = host;
        for (int i = 0; i < 4; i++)
        {
            Loop.Step(0.02f);
            replayed.Add(Snapshot());
        }

        Assert.Equal(observed, replayed);
    }

    [Fact]
    public void ReleasesForcedByALostFocusAreRecorded()
    {
        var text = new StringWriter();
        using (new InputRecorder(text))
        {
            Input.FeedKey(KeyCode.A, true);
            Input.FeedMouseButton(1, true);
            Input.ReleaseAll();
        }

        // No frame has been stepped, so the events carry f0. ReleaseAll adds the two releases, key
        // before button. Skip(1) drops the first line, which isn't one of these events.
        Assert.Equal(["f0 key A down", "f0 down 1", "f0 key A up", "f0 up 1"], text.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Skip(1));
    }

    /// <summary>
    /// Puts the state the recording touches into one string, so that a difference in any part shows
    /// up when two runs are compared.
    /// </summary>
    private static string Snapshot() =>
        $"{Input.mousePosition} {Input.GetMouseButton(0)} {Input.GetKey(KeyCode.LeftShift)} [{Input.inputString}] {Input.mouseScrollDelta}";

    [Theory]
    [InlineData("12 move 1 2", "neither a frame")]
    [InlineData("f1 jump", "unknown event 'jump'")]
    [InlineData("f1 move 1", "expected move x y")]
    [InlineData("f1 move 1 x", "'x' is not a number")]
    [InlineData("f1 down 7", "mouse buttons are 0 to 6")]
    [InlineData("f1 key Banana down", "'Banana' is not a key name")]
    [InlineData("f1 key A sideways", "'down' or 'up'")]
    [InlineData("f1 text bad \\q", "unknown escape")]
    [InlineData("t-1 up 0", "neither a frame")]
    public void AMalformedLineIsReportedWithItsFileAndLine(string line, string message)
    {
        // The header and the blank line put the bad line third, which shows that comments and
        // empty lines count towards the reported number.
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse("# header\n\n" + line, "demo.input"));

        Assert.StartsWith("demo.input:3: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AFullDiskEndsTheRecordingWithOneErrorLineAndTheRunGoesOn()
    {
        var errors = new List<string>();
        // Keeps only errors that mention this path, and locks because the event may be raised off
        // the main thread.
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Error && message.Contains("/dev/full")) lock (errors) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // Writes to /dev/full fail as on a full disk ("No space left on device").
            using var host = new InputReplayHost(_live, null, InputRecorder.Create("/dev/full"));
            Loop.host = host;
            bool down = false;
            // Flips the key in each frame, so that every frame has a new event to write.
            _live.OnBeginFrame = () => Input.FeedKey(KeyCode.A, down = !down);
            Frames(6, 0.02f);
            // Disposed before the checks so that the recording has ended by then. The using
            // declaration disposes it again at the end of the block, so Dispose must accept a
            // second call.
            host.Dispose();

            string line;
            lock (errors)
                line = Assert.Single(errors);
            // Together with Assert.Single this shows that later events don't log the failure
            // again.
            Assert.StartsWith("recording input to /dev/full stopped after ", line);
            Assert.Contains("No space left on device", line);
            Assert.False(host.recorder!.isRecording);
            Assert.Equal(6, Time.frameCount);
            Assert.False(Input.GetKey(KeyCode.A)); // input still arrives: the sixth frame released the key
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
    }

    [Fact]
    public void OnlyOneRecorderRunsAtATime()
    {
        // Stays undisposed until the test ends, which is what makes the second constructor throw.
        using var first = new InputRecorder(new StringWriter());

        Assert.Throws<InvalidOperationException>(() => new InputRecorder(new StringWriter()));
    }

    /// <summary>
    /// Passes clicks from the event system on to a delegate, so a test can observe them; with no
    /// delegate set, a click is ignored.
    /// </summary>
    public sealed class ClickProbe : Behaviour, IClickReceiver
    {
        public Action<PointerEvent>? clicked;
        public void OnClicked(PointerEvent eventData) => clicked?.Invoke(eventData);
    }
}
