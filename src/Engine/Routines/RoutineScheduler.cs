/*
 * Start runs a routine's body at once through Advance, which steps it to its next yield, turns the
 * yielded value into a wait and queues the routine in the list for that wait. The frame loop's
 * calls to RunFrame, RunFixedStep and RunEndOfFrame then test the queued routines and either
 * advance them or queue them again. A routine that ends or is stopped goes through Finish, which
 * keeps the per-owner counts and disposes the body. The state is static and unlocked, and one run
 * must end before another begins.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Resumes frame routines at their points of the frame: after the fixed steps (fixed-step waits), after the
/// updates (next frame, seconds, custom waits, web requests, nested routines) and after rendering (end of
/// frame). Each point swaps two lists, so routines may start or stop others while a point runs.
/// </summary>
internal static class RoutineScheduler
{
    private static List<Routine> _frame = new();
    private static List<Routine> _fixed = new();
    private static List<Routine> _endOfFrame = new();
    /// <summary>
    /// Empty between runs. Run swaps it with the list it is about to walk, so the three lists take
    /// turns with this one buffer.
    /// </summary>
    private static List<Routine> _spare = new();
    /// <summary>
    /// Unfinished routines per owner, which lets StopAll return at once for an owner with none.
    /// Keys compare by reference, whatever equality a behaviour defines.
    /// </summary>
    private static readonly Dictionary<Behaviour, int> RunningPerOwner = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A routine stopped while queued still counts, since Finish leaves it in its list until that
    /// list next runs.
    /// </summary>
    public static int RunningCount => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || owner._owner is not { _activeInTree: true })
        {
            ConsoleLog.LogError("Routine couldn't be started because the scene object '" + (owner._owner?.name ?? "?")
                + "' is inactive or destroyed.");
            // The caller still gets a routine, already done, so another routine that yields it
            // goes on without waiting. The body is not entered.
            routine.isDone = true;
            return routine;
        }
        // Counted before Advance, because a body that ends without yielding reaches Finish inside
        // that call and takes the count down again.
        RunningPerOwner[owner] = RunningPerOwner.GetValueOrDefault(owner) + 1;
        Advance(routine);
        return routine;
    }

    public static void StopAll(Behaviour owner)
    {
        if (!RunningPerOwner.ContainsKey(owner))
            return;
        StopIn(_frame, owner);
        StopIn(_fixed, owner);
        StopIn(_endOfFrame, owner);
        RunningPerOwner.Remove(owner);
    }

    public static void RunFrame() => Run(ref _frame);
    public static void RunFixedStep() => Run(ref _fixed);
    public static void RunEndOfFrame() => Run(ref _endOfFrame);

    /// <summary>
    /// A second call returns at once, so a routine lowers its owner's count only once. Disposing
    /// the body runs the finally blocks around the yield where it stopped.
    /// </summary>
    internal static void Finish(Routine r)
    {
        if (r.isDone)
            return;
        r.isDone = true;
        r._waitOn = null;
        if (RunningPerOwner.TryGetValue(r.Owner, out int n))
        {
            if (n <= 1)
                RunningPerOwner.Remove(r.Owner);
            else
                RunningPerOwner[r.Owner] = n - 1;
        }
        // A routine that stops itself is disposed once its MoveNext has returned.
        if (!r._running)
            (r._body as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Only empties the lists and counts: routines are not marked done and their bodies are not
    /// disposed.
    /// </summary>
    public static void Reset()
    {
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
        _spare.Clear();
        RunningPerOwner.Clear();
    }

    private static void Run(ref List<Routine> list)
    {
        if (list.Count == 0)
            return;
        // The ref parameter makes the swap reach the static field. Routines queued during the walk
        // land in the fresh list, so the walked list does not grow and a routine that waits again
        // is not visited twice.
        List<Routine> current = list;
        list = _spare;
        _spare = current;
        for (int i = 0; i < current.Count; i++)
        {
            Routine r = current[i];
            if (r.isDone)
                continue;
            bool ready;
            try
            {
                ready = IsReady(r);
            }
            catch (Exception e)
            {
                // Custom conditions are user code; one that throws ends its own routine, and the
                // rest of the list still gets its turn.
                ConsoleLog.LogException(e);
                Finish(r);
                continue;
            }
            if (ready)
                Advance(r);
            else
                Queue(r);
        }
        current.Clear();
    }

    /// <summary>
    /// The frame test comes first, so a custom condition is not evaluated in the frame of the
    /// yield. A nested wait has no frame test: a parent queued behind its child resumes in the same
    /// pass in which the child ends. Fixed-step and end-of-frame waits are over whenever their list
    /// runs.
    /// </summary>
    private static bool IsReady(Routine r) => r._wait switch
    {
        Routine.WaitKind.NextFrame => Time.frameCount >= r._resumeFrame,
        Routine.WaitKind.Seconds => Time.frameCount >= r._resumeFrame && Time.time >= r._until,
        Routine.WaitKind.Realtime => Time.frameCount >= r._resumeFrame && Time.realSecondsSinceStart >= r._until,
        Routine.WaitKind.Custom => Time.frameCount >= r._resumeFrame && !((CustomWait)r._waitOn!).KeepWaiting,
        Routine.WaitKind.Request => Time.frameCount >= r._resumeFrame && ((WebRequest)r._waitOn!).isDone,
        Routine.WaitKind.Nested => ((Routine)r._waitOn!).isDone,
        _ => true,
    };

    /// <summary>Runs the routine's body to its next wait and files it under that wait.</summary>
    private static void Advance(Routine r)
    {
        // Goes round again only when the yielded routine is already done, so the body continues
        // without losing a frame.
        while (true)
        {
            bool more;
            r._running = true;
            try
            {
                more = r._body.MoveNext();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
                more = false;
            }
            finally
            {
                r._running = false;
            }
            if (!more || r._stopped || r.isDone)
            {
                // A body that stopped its own routine was finished during MoveNext without being
                // disposed, and Finish now returns early, so the disposal happens here.
                bool finishedEarlier = r.isDone;
                Finish(r);
                if (finishedEarlier)
                    (r._body as IDisposable)?.Dispose();
                return;
            }
            r._waitOn = null;
            // Keeps a routine from resuming in the frame it yielded in: started in an update of
            // frame 10, it is queued before that frame's RunFrame, which must leave it until frame
            // 11.
            r._resumeFrame = Time.frameCount + 1;
            switch (r._body.Current)
            {
                case WaitGameSeconds w:
                    r._wait = Routine.WaitKind.Seconds;
                    // Yielding 0.5 seconds at time 2.0 gives 2.5, and the first later frame at or
                    // past that resumes it. Zero or less means the next frame.
                    r._until = Time.time + w.seconds;
                    break;
                case WaitRealSeconds w:
                    r._wait = Routine.WaitKind.Realtime;
                    r._until = Time.realSecondsSinceStart + w.seconds;
                    break;
                case WaitFixedStep:
                    r._wait = Routine.WaitKind.FixedStep;
                    break;
                case WaitFrameEnd:
                    r._wait = Routine.WaitKind.EndOfFrame;
                    break;
                case CustomWait custom:
                    r._wait = Routine.WaitKind.Custom;
                    r._waitOn = custom;
                    break;
                case WebRequest request:
                    r._wait = Routine.WaitKind.Request;
                    r._waitOn = request;
                    break;
                case Routine nested:
                    if (nested.isDone)
                        continue;
                    r._wait = Routine.WaitKind.Nested;
                    r._waitOn = nested;
                    break;
                case IEnumerator inner:
                    // The child runs to its first wait inside this call, so it is queued ahead of
                    // its parent.
                    Routine child = Start(r.Owner, inner);
                    if (child.isDone)
                        continue;
                    r._wait = Routine.WaitKind.Nested;
                    r._waitOn = child;
                    break;
                // Null and any value not matched above wait one frame.
                default:
                    r._wait = Routine.WaitKind.NextFrame;
                    break;
            }
            Queue(r);
            return;
        }
    }

    private static void Queue(Routine r)
    {
        switch (r._wait)
        {
            case Routine.WaitKind.FixedStep:
                _fixed.Add(r);
                break;
            case Routine.WaitKind.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            default:
                _frame.Add(r);
                break;
        }
    }

    private static void StopIn(List<Routine> list, Behaviour owner)
    {
        // Finished routines stay in the list, since removing them would break the enumeration; Run
        // skips them later.
        foreach (Routine r in list)
        {
            if (r.Owner == owner && !r.isDone)
            {
                r._stopped = true;
                Finish(r);
            }
        }
    }
}
