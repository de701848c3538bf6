namespace Engine;

/// <summary>The per-frame hooks whose behaviours can be run by a <see cref="FrameBatch"/>.</summary>
public enum BatchedHook
{
    Update = FramePhase.Update,
    FixedUpdate = FramePhase.FixedUpdate,
    LateUpdate = FramePhase.LateUpdate,
}

/// <summary>
/// Runs one per-frame hook of many behaviours with a single call. A behaviour that uses a batch keeps its
/// place in the hook's list among all other behaviours; each run of two or more consecutive entries that share
/// the batch is handed to <see cref="Run"/> as a range of the batch's own entries (a lone one is called as any
/// other behaviour). Per hook the batch keeps an array
/// that mirrors the list: its behaviours in list order, at the indices the list hands out in
/// <see cref="Append"/>. A behaviour that leaves is <see cref="Vacate"/>d at once (the list may be running);
/// before the next run the list closes the holes with <see cref="CloseHoles"/>, which must keep the order.
/// </summary>
public abstract class FrameBatch
{
    // Per hook: entries handed out (vacated ones included), and whether some were vacated since the last close.
    internal readonly int[] _length = new int[FramePhase.Count];
    internal readonly bool[] _vacated = new bool[FramePhase.Count];
    // The new indices while a list closes its holes.
    internal int _renumbered;

    /// <summary>Places <paramref name="behaviour"/> at <paramref name="index"/>, the end of the hook's array.</summary>
    protected internal abstract void Append(BatchedHook hook, int index, Behaviour behaviour);

    /// <summary>The behaviour at <paramref name="index"/> left the hook: it must not be run from now on.</summary>
    protected internal abstract void Vacate(BatchedHook hook, int index);

    /// <summary>Drops the vacated entries of the hook's first <paramref name="length"/>, keeping the others in order.</summary>
    protected internal abstract void CloseHoles(BatchedHook hook, int length);

    /// <summary>Drops every entry of the hook's first <paramref name="length"/>.</summary>
    protected internal abstract void Clear(BatchedHook hook, int length);

    /// <summary>
    /// Runs the hook of the entries <paramref name="first"/> to <paramref name="last"/> (inclusive) in order,
    /// skipping vacated ones; a failing entry is logged and the next one runs. False when the batch cannot run
    /// now: the list then calls each of those behaviours itself.
    /// </summary>
    protected internal abstract bool Run(BatchedHook hook, int first, int last);
}
