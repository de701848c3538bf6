/*
 * Behaviours enter through Activate and EnableBehaviour, wait in PendingStarts until
 * RunPendingStarts calls their Start, and then join the phase lists for the hooks their type
 * overrides. Destruction has two steps: MarkDestroyed takes effect at once and ends per-frame
 * calls, routines and delayed calls, while TearDown runs OnDisable and OnDestroy, either from
 * FlushDestroyed or straight away through DestroyNow. The flags on each component and object
 * record how far it has come, and they are set before the matching callback so that a callback
 * which re-enters this code sees the new state.
 */
namespace Engine;

/// <summary>
/// The lifecycle rules of components and the lists the frame loop runs: which behaviours get which
/// per-frame hook, which wait for their Start, and what is torn down at the end of the frame.
/// Every callback runs under a guard: an exception is logged and the caller goes on.
/// </summary>
internal static class Lifecycle
{
    public static readonly BehaviourList Updates = new(FramePhase.Update);
    public static readonly BehaviourList FixedUpdates = new(FramePhase.FixedUpdate);
    public static readonly BehaviourList LateUpdates = new(FramePhase.LateUpdate);
    public static readonly BehaviourList Pausables = new(FramePhase.ApplicationPause);

    /// <summary>
    /// May hold behaviours disabled or destroyed since they were added; RunPendingStarts sorts them
    /// out.
    /// </summary>
    private static readonly List<Behaviour> PendingStarts = new();
    /// <summary>
    /// Scene objects and components already marked destroyed, in the order their teardown will run.
    /// </summary>
    private static readonly List<object> DestroyQueue = new();
    /// <summary>
    /// At is a point in game time, compared with Time.time at each flush. Targets are not marked
    /// destroyed until then.
    /// </summary>
    private static readonly List<(object Target, float At)> TimedDestroys = new();

    /// <summary>A component of an object that has just become active: Awake once, then OnEnable if enabled.</summary>
    public static void Activate(Component c)
    {
        if (c._destroyed)
            return;
        if (!c._awoken)
        {
            // Set before the call, so an Awake that throws or leads back here is not run again.
            c._awoken = true;
            try
            {
                c.CallAwake();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        // Tested after Awake, which may have disabled or destroyed the behaviour or deactivated
        // its object.
        if (c is Behaviour b && b._enabled && !b._enabledState && !b._destroyed && b._owner is { _activeInTree: true })
            EnableBehaviour(b);
    }

    /// <summary>A component of an object that has just become inactive.</summary>
    public static void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            // Stops routines even on a disabled behaviour, because disabling alone leaves them
            // running.
            RoutineScheduler.StopAll(b);
            if (b._enabledState)
                DisableBehaviour(b);
        }
    }

    public static void EnableBehaviour(Behaviour b)
    {
        if (b._enabledState)
            return;
        b._enabledState = true;
        // Joining comes before OnEnable, so an OnEnable that disables its behaviour takes it out
        // of the lists again. One that has not started waits for Start instead, and _pendingStart
        // prevents a second entry when it is switched off and on before then.
        if (b._started)
            JoinPhases(b);
        else if (!b._pendingStart)
        {
            b._pendingStart = true;
            PendingStarts.Add(b);
        }
        try
        {
            b.CallOnEnable();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    public static void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledState)
            return;
        b._enabledState = false;
        // An entry in PendingStarts stays where it is; RunPendingStarts skips it while the
        // behaviour is disabled.
        LeavePhases(b);
        try
        {
            b.CallOnDisable();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    /// <summary>Start for every enabled behaviour that has not started; those started here join the frame phases.</summary>
    public static void RunPendingStarts()
    {
        if (PendingStarts.Count == 0)
            return;
        // The count is read afresh each round, so behaviours enabled by a Start get their own
        // Start in this same pass.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            Behaviour b = PendingStarts[i];
            // Cleared even for a behaviour that is then skipped, so that enabling it later can
            // queue it again.
            b._pendingStart = false;
            if (!b._enabledState || b._started || b._destroyed)
                continue;
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // joins its phases.
            b._started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
            // Start may have disabled or destroyed its own behaviour, which must then stay out of
            // the lists.
            if (b._enabledState && !b._destroyed)
                JoinPhases(b);
        }
        PendingStarts.Clear();
    }

    /// <summary>Marks an object tree destroyed at once; the teardown waits for the end of the frame.</summary>
    public static void DestroyLater(SceneObject obj)
    {
        if (obj._destroyed)
            return;
        // From here the tree counts as destroyed and gets no more updates, though it keeps its
        // place in the hierarchy until teardown.
        MarkDestroyed(obj);
        DestroyQueue.Add(obj);
    }

    public static void DestroyLater(Component c)
    {
        if (c._destroyed)
            return;
        // Object teardown and the tree walks here go through the object's transform, so it can
        // only go with the object.
        if (c is Transform)
        {
            ConsoleLog.LogError("Can't destroy the Transform of '" + c._owner?.name + "'; destroy the scene object instead.");
            return;
        }
        MarkDestroyed(c);
        DestroyQueue.Add(c);
    }

    /// <summary>
    /// With zero seconds the target goes at the next flush.
    /// </summary>
    public static void DestroyAfter(object target, float seconds) => TimedDestroys.Add((target, Time.time + seconds));

    /// <summary>Tears down everything destroyed this frame (and objects whose destroy delay ran out).</summary>
    public static void FlushDestroyed()
    {
        if (TimedDestroys.Count > 0)
        {
            float now = Time.time;
            // Walks backwards so that RemoveAt shifts only entries already visited. With times 1,
            // 5 and 2 at time 2.5, the third and then the first are taken and the second stays. A
            // target destroyed in the meantime is dropped by DestroyLater.
            for (int i = TimedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = TimedDestroys[i];
                if (at > now)
                    continue;
                TimedDestroys.RemoveAt(i);
                if (target is SceneObject o)
                    DestroyLater(o);
                else if (target is Component c)
                    DestroyLater(c);
            }
        }
        // Teardown callbacks may destroy more; those are flushed in the same pass.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            object target = DestroyQueue[i];
            if (target is SceneObject o)
                TearDown(o);
            else if (target is Component c)
                TearDown(c);
        }
        DestroyQueue.Clear();
    }

    /// <summary>Destroys an object tree now: OnDisable, then OnDestroy, then it leaves its parent or scene.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        // Tests _tornDown rather than _destroyed, so an object already waiting in the queue can
        // still be torn down now. Its queue entry stays, and TearDown ignores it at the flush.
        if (obj._tornDown)
            return;
        MarkDestroyed(obj);
        TearDown(obj);
    }

    /// <summary>Removes a component now, with its OnDisable and OnDestroy; a Transform can't be destroyed alone.</summary>
    public static void DestroyNow(Component c)
    {
        // A component marked destroyed but not queued itself is either already gone or part of a
        // destroyed object, whose teardown covers it.
        if (c._destroyed && !DestroyQueue.Contains(c))
            return;
        if (c is Transform)
        {
            ConsoleLog.LogError("Can't destroy the Transform of '" + c._owner?.name + "'; destroy the scene object instead.");
            return;
        }
        // Components have no torn-down flag, so an entry left in the queue would be torn down
        // again at the flush.
        DestroyQueue.Remove(c);
        MarkDestroyed(c);
        TearDown(c);
    }

    /// <summary>
    /// Forgets everything listed without running OnDisable or OnDestroy.
    /// </summary>
    public static void Reset()
    {
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        Pausables.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
    }

    /// <summary>
    /// Marks the whole tree before any teardown callback runs, so those callbacks see every part of
    /// it as destroyed.
    /// </summary>
    private static void MarkDestroyed(SceneObject obj)
    {
        obj._destroyed = true;
        foreach (Component c in obj._components)
            MarkDestroyed(c);
        foreach (Transform child in obj.transform._children)
            MarkDestroyed(child.sceneObject);
    }

    private static void MarkDestroyed(Component c)
    {
        // _enabledState is left as it is, since teardown reads it to tell which behaviours are
        // still owed an OnDisable.
        c._destroyed = true;
        if (c is Behaviour b)
        {
            LeavePhases(b);
            RoutineScheduler.StopAll(b);
            DelayedCalls.Cancel(b, null);
        }
    }

    private static void TearDown(SceneObject obj)
    {
        if (obj._tornDown)
            return;
        // OnDisable runs through the whole tree before the first OnDestroy. The torn-down mark on
        // descendants makes TearDown pass over any that have queue entries of their own.
        CallDisable(obj);
        CallDestroy(obj);
        obj.transform.DetachForTeardown();
        MarkTornDown(obj);
    }

    private static void TearDown(Component c)
    {
        SceneObject? owner = c._owner;
        if (owner == null)
            return;
        if (c is Behaviour b && b._enabledState)
        {
            b._enabledState = false;
            Guard(b.CallOnDisable);
        }
        // A component whose object was never active had no Awake, so it gets no OnDestroy either.
        if (c._awoken)
            Guard(c.CallOnDestroy);
        // Removed last, so both callbacks can still find the component on its object.
        owner._components.Remove(c);
    }

    private static void CallDisable(SceneObject obj)
    {
        // Cleared first, so callbacks can no longer start routines on this object's behaviours.
        obj._activeInTree = false;
        List<Component> components = obj._components;
        // Indexed loops, because a callback that changes the list would make a foreach throw.
        // Parents come before their children.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { _enabledState: true } b)
            {
                b._enabledState = false;
                Guard(b.CallOnDisable);
            }
        }
        List<Transform> children = obj.transform._children;
        for (int i = 0; i < children.Count; i++)
            CallDisable(children[i].sceneObject);
    }

    private static void CallDestroy(SceneObject obj)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c._awoken)
                Guard(c.CallOnDestroy);
        }
        List<Transform> children = obj.transform._children;
        for (int i = 0; i < children.Count; i++)
            CallDestroy(children[i].sceneObject);
    }

    private static void MarkTornDown(SceneObject obj)
    {
        obj._tornDown = true;
        foreach (Transform child in obj.transform._children)
            MarkTornDown(child.sceneObject);
    }

    public static void SetFrameBatch(Behaviour b, FrameBatch? batch)
    {
        if (b._frameBatch == batch)
            return;
        // Slots start at -1, so one of 0 or more means the behaviour is in at least one phase
        // list.
        bool joined = Array.Exists(b._phaseSlot, slot => slot >= 0);
        // Leaves while the old batch is still set and joins again under the new one, which is what
        // moves it to the end of the lists.
        if (joined)
            LeavePhases(b);
        b._frameBatch = batch;
        // The slots must exist before the behaviour joins with a batch; an array from an earlier
        // batch is kept.
        if (batch != null)
            b._batchSlot ??= [-1, -1, -1, -1];
        if (joined)
            JoinPhases(b);
    }

    private static void JoinPhases(Behaviour b)
    {
        // Only overridden hooks count: a type that overrides just Update enters Updates alone and
        // costs the other phases nothing.
        FrameHooks hooks = FrameHookCache.For(b.GetType());
        if ((hooks & FrameHooks.Update) != 0)
            Updates.Add(b);
        if ((hooks & FrameHooks.FixedUpdate) != 0)
            FixedUpdates.Add(b);
        if ((hooks & FrameHooks.LateUpdate) != 0)
            LateUpdates.Add(b);
        if ((hooks & FrameHooks.ApplicationPause) != 0)
            Pausables.Add(b);
    }

    /// <summary>
    /// Also called for behaviours that never joined, so Remove has to accept one that is not in the
    /// list.
    /// </summary>
    private static void LeavePhases(Behaviour b)
    {
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
        Pausables.Remove(b);
    }

    /// <summary>
    /// Keeps one failing callback from cutting short the teardown of the rest of the tree.
    /// </summary>
    private static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }
}
