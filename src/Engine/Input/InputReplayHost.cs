namespace Engine;

/// <summary>
/// Wraps the frame loop's window host to replay and/or record input: after the window has polled its
/// input each frame, the replay feeds the events due (the window's live input is ignored while a replay
/// runs); at the end of each frame the recording is flushed. Disposing ends both and gives live input back.
/// </summary>
public sealed class InputReplayHost : IFrameHost, IDisposable
{
    private readonly IFrameHost _inner;

    public InputReplayHost(IFrameHost inner, InputReplay? replay, InputRecorder? recorder)
    {
        _inner = inner;
        this.replay = replay;
        this.recorder = recorder;
        if (replay != null)
            Input.liveInput = false;
    }

    public InputReplay? replay { get; }
    public InputRecorder? recorder { get; }

    public bool CloseRequested => _inner.CloseRequested;
    public bool Focused => _inner.Focused;
    public bool Minimized => _inner.Minimized;

    public void BeginFrame()
    {
        _inner.BeginFrame();
        replay?.FeedCurrentFrame();
    }

    public void Render() => _inner.Render();

    public void EndFrame()
    {
        _inner.EndFrame();
        recorder?.Flush();
    }

    public void Dispose()
    {
        recorder?.Dispose();
        if (replay != null)
            Input.liveInput = true;
    }
}
