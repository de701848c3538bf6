// Routines: routines that wait (for game or real seconds, a fixed step, the frame's end, a condition, a web request
// or another routine) and delayed calls by name. Uses Scene (their owners), Loop (time), Web and Log.

using System.Collections;

namespace Engine;

/// <summary>A running frame routine; yield it from another routine to wait until it has finished.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        Realtime,
        FixedStep,
        EndOfFrame,
        Custom,
        Request,
        Nested,
    }

    internal readonly IEnumerator _body;
    internal WaitKind _wait;
    internal int _resumeFrame;
    internal float _until;
    internal object? _waitOn;
    internal bool _stopped;
    internal bool _running;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool isDone { get; internal set; }

    internal void Stop()
    {
        if (isDone)
            return;
        _stopped = true;
        RoutineScheduler.Finish(this);
    }
}
