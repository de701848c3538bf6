using System.Collections;

namespace Engine;

/// <summary>
/// A component that can be switched on and off and takes part in the frame: <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> bracket the time it is enabled on an active object, <see cref="Start"/> runs
/// once before its first update, and the frame loop calls <see cref="Update"/>, <see cref="FixedUpdate"/>,
/// <see cref="LateUpdate"/> and <see cref="OnApplicationPause"/> only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _enabledState;
    internal bool _started;
    internal bool _pendingStart;
    internal readonly int[] _phaseSlot = [-1, -1, -1, -1];
    internal FrameBatch? _frameBatch;
    // Per phase, the index in the batch's array; made with the batch.
    internal int[]? _batchSlot;

    /// <summary>Whether this behaviour wants to run; it runs while also its object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_owner == null || _destroyed || !_owner._activeInTree || !_awoken)
                return;
            if (value)
                Lifecycle.EnableBehaviour(this);
            else
                Lifecycle.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => _enabledState && !_destroyed;

    /// <summary>
    /// Lets <paramref name="batch"/> run this behaviour's Update, FixedUpdate and LateUpdate together with the
    /// batch's other behaviours next to it in the frame's lists (null: called one by one again). Best set
    /// before the first frame: a behaviour already running moves to the end of the lists.
    /// </summary>
    protected void UseFrameBatch(FrameBatch? batch) => Lifecycle.SetFrameBatch(this, batch);

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }

    /// <summary>True when the application goes to the background (focus lost or minimised), false when it returns.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Runs the routine at once up to its first wait, then resumes it each frame its wait is over. Routines
    /// stop when the object is deactivated or the behaviour destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RoutineScheduler.Start(this, routine);
    }

    /// <summary>Starts a routine given by the name of a method of this behaviour returning an enumerator.</summary>
    public Routine StartRoutine(string methodName)
    {
        IEnumerator enumerator = MethodCache.InvokeEnumerator(this, methodName);
        return RoutineScheduler.Start(this, enumerator);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => DelayedCalls.Add(this, methodName, delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(rate), "InvokeRepeating needs a rate above 0, got " + rate);
        DelayedCalls.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);
    public bool IsInvoking() => DelayedCalls.IsPending(this, null);
}
