/*
 * Checks that events fed while a frame begins come out as that frame's key, text, mouse and touch
 * state. Each test drives Frame, which installs a feed on the FakeHost and steps the loop once, so
 * the asserts after it read what that frame left behind. Held keys and buttons carry over from one
 * Frame to the next, so the steps within a test cannot be reordered.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.InputTests;

public class InputTests : EngineTest
{
    private readonly FakeHost _host = new();

    public InputTests() => Loop.host = _host;

    /// <summary>
    /// The feed replaces the one before it and stays installed, so a frame without input needs an
    /// explicit empty action; otherwise the last event would be fed again.
    /// </summary>
    private void Frame(Action feed)
    {
        _host.OnBeginFrame = feed;
        Loop.Step(0.016f);
    }

    [Fact]
    public void AKeyIsDownInItsFirstFrameHeldWhilePressedAndUpInTheFrameItIsReleased()
    {
        Frame(() => Input.FeedKey(KeyCode.A, true));
        Assert.Equal((true, true, false), (Input.GetKeyDown(KeyCode.A), Input.GetKey(KeyCode.A), Input.GetKeyUp(KeyCode.A)));
        Assert.True(Input.anyKeyDown);

        Frame(() => Input.FeedKey(KeyCode.A, true)); // key repeat while held
        Assert.Equal((false, true, false), (Input.GetKeyDown(KeyCode.A), Input.GetKey(KeyCode.A), Input.GetKeyUp(KeyCode.A)));
        Assert.False(Input.anyKeyDown);

        Frame(() => Input.FeedKey(KeyCode.A, false));
        Assert.Equal((false, false, true), (Input.GetKeyDown(KeyCode.A), Input.GetKey(KeyCode.A), Input.GetKeyUp(KeyCode.A)));

        Frame(() => { });
        Assert.False(Input.GetKeyUp(KeyCode.A));
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        Frame(() => Input.FeedText("hé中"));
        Assert.Equal("hé中", Input.inputString);
        Frame(() => { });
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void TheLeftMouseButtonIsOneTouch()
    {
        Frame(() =>
        {
            Input.FeedMouseButton(0, true); // the window reports the button before the position
            Input.FeedMousePosition(new Vector2(10, 20));
        });
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal((TouchPhase.Began, new Vector2(10, 20)), (Input.GetTouch(0).phase, Input.GetTouch(0).position));

        Frame(() => Input.FeedMousePosition(new Vector2(15, 20)));
        Touch moved = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0), new Vector2(15, 20)), (moved.phase, moved.deltaPosition, moved.position));

        // With no event at all the button is still held, so the touch stays listed and only its
        // phase changes.
        Frame(() => { });
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        // The touch is still there in the frame of the release, as Ended, and is gone one frame
        // later.
        Frame(() => Input.FeedMouseButton(0, false));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));

        Frame(() => { });
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));

        Frame(() => Input.FeedMouseButton(1, true)); // other buttons are no touch
        Assert.Equal(0, Input.touchCount);
    }
}
