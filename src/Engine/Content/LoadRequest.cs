namespace Engine;

/// <summary>Called on the main thread when a load request has finished, successfully or not.</summary>
public delegate void LoadDone(LoadRequest request);

/// <summary>
/// Work that loads something off the main thread: yield it from a routine (or a Lua coroutine's Yield) to wait for
/// it, or poll <see cref="isDone"/> and <see cref="progress"/>. A request becomes done on the main thread, at the
/// start of the frame after its work has finished (in the order the work finished), so that what it loaded is there
/// whenever <see cref="isDone"/> reads true; <see cref="onDone"/> runs then (set later, it runs at the next frame
/// start). Failures end with <see cref="error"/> set and logged, never with an exception.
/// </summary>
public abstract class LoadRequest : CustomWait
{
    private static readonly Queue<LoadRequest> Finished = new();
    private static readonly object Gate = new();
    private bool _isDone;
    private volatile float _progress;
    private string? _failure;
    private bool _failureLogged;
    private LoadDone? _onDone;

    static LoadRequest() => WorldReset.Register(() =>
    {
        lock (Gate)
            Finished.Clear();
    });

    public bool isDone => _isDone;

    /// <summary>0 to 1; 1 once done.</summary>
    public float progress => _isDone ? 1f : _progress;

    /// <summary>Null on success, else what went wrong.</summary>
    public string? error { get; private set; }

    public LoadDone? onDone
    {
        get => _onDone;
        set
        {
            _onDone = value;
            if (_isDone && value != null)
                Enqueue(this);
        }
    }

    public override bool KeepWaiting => !_isDone;

    /// <summary>Sets the progress of unfinished work (from any thread).</summary>
    protected void Report(float fraction) => _progress = Math.Clamp(fraction, 0f, 0.999f);

    /// <summary>Ends the work (from any thread): the request becomes done at the next frame start.</summary>
    protected void Finish(string? failure, bool failureLogged = false)
    {
        _failure = failure;
        _failureLogged = failureLogged;
        Enqueue(this);
    }

    private static void Enqueue(LoadRequest request)
    {
        lock (Gate)
            Finished.Enqueue(request);
    }

    /// <summary>Makes finished requests done and runs their completions; called by the frame loop at the frame start.</summary>
    internal static void DeliverFinished()
    {
        while (true)
        {
            LoadRequest next;
            lock (Gate)
            {
                if (Finished.Count == 0)
                    return;
                next = Finished.Dequeue();
            }
            if (!next._isDone)
            {
                try
                {
                    next.OnFinishedOnMainThread(ref next._failure);
                }
                catch (Exception e)
                {
                    next._failure ??= e.Message;
                }
                next.error = next._failure;
                if (next._failure != null && !next._failureLogged)
                    ConsoleLog.LogError(next._failure);
                next._isDone = true;
            }
            try
            {
                next._onDone?.Invoke(next);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    /// <summary>Main-thread work once the work finished (making objects); may set <paramref name="failure"/>.</summary>
    protected virtual void OnFinishedOnMainThread(ref string? failure)
    {
    }
}
