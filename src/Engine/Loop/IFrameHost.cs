namespace Engine;

/// <summary>
/// What the frame loop needs from a window (or a headless stand-in). All calls come from the main thread.
/// </summary>
public interface IFrameHost
{
    /// <summary>Polls window events: feeds <see cref="Input"/>, the screen size and the focus state.</summary>
    void BeginFrame();

    /// <summary>Draws the frame (cameras, image effects, UI) without presenting it.</summary>
    void Render();

    /// <summary>Presents the drawn frame.</summary>
    void EndFrame();

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool Focused { get; }
    bool Minimized { get; }
}
