namespace Engine;

/// <summary>
/// A scene read and parsed off the main thread. Its progress stops at 0.9 while <see cref="allowActivation"/> is
/// false (the scene is ready, waiting); once allowed, the scene replaces the active one at the end of a frame, as a
/// plain scene change does, and the request is done in the next frame.
/// </summary>
public sealed class SceneLoad : LoadRequest
{
    private volatile SceneFile? _file;
    private volatile bool _allow = true;
    private bool _handedOver;

    internal SceneLoad(string name)
    {
        sceneName = name;
        Task.Run(() =>
        {
            try
            {
                _file = SceneFileLoader.ReadScene(name);
                Report(0.9f);
                SceneManager.OfferReady(this);
            }
            catch (ContentException e)
            {
                Finish(e.Message, failureLogged: true); // the scene reader logged it
            }
        });
    }

    public string sceneName { get; }

    /// <summary>Whether the scene replaces the active one as soon as it is ready (default true).</summary>
    public bool allowActivation
    {
        get => _allow;
        set => _allow = value;
    }

    /// <summary>True once the scene has been read and waits for activation (or has been activated).</summary>
    public bool isReady => _file != null;

    /// <summary>Called by the scene manager at the end of a frame: hands the parsed scene over once allowed.</summary>
    internal SceneFile? TakeIfAllowed()
    {
        if (_handedOver || !_allow || _file == null)
            return null;
        _handedOver = true;
        return _file;
    }

    internal void Activated() => Finish(null);
}
