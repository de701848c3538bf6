/*
 * Add binds a method name to a delegate and lists it with its due time, and Run makes the calls
 * whose time has come. Cancel only flags entries, as Run does with a one-shot call; Run sweeps the
 * flagged ones out after its loop, so cancelling from inside a call does not shift the list being
 * walked. IsPending passes over flagged entries.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's method by name after a delay, once or repeating, in game (scaled) time. They run
/// after the frame's updates, also while the behaviour is disabled, and end with its destruction.
/// </summary>
internal static class DelayedCalls
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public float Due;
        /// <summary>
        /// Seconds between repeats; 0 marks a one-shot call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Entry> Entries = new();
    private static bool _cancelledAny;

    public static void Add(Behaviour owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed)
            return;
        Action? call = MethodCache.Bind(owner, methodName);
        if (call == null)
        {
            ConsoleLog.LogError("Trying to Invoke method: " + owner.GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        // A negative delay counts as 0, which makes the call due at the next Run.
        Entries.Add(new Entry { Owner = owner, Name = methodName, Call = call, Due = Time.time + MathF.Max(delay, 0f), Rate = rate });
    }

    public static void Cancel(Behaviour owner, string? methodName)
    {
        foreach (Entry e in Entries)
        {
            if (e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
                _cancelledAny = true;
            }
        }
    }

    public static bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (Entry e in Entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.Name == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Makes the calls that are due; each call at most once per frame.</summary>
    public static void Run()
    {
        // Counted up front, so a call added by another call waits for the next Run, even with
        // delay 0.
        int n = Entries.Count;
        if (n == 0)
            return;
        float now = Time.time;
        for (int i = 0; i < n; i++)
        {
            Entry e = Entries[i];
            if (e.Cancelled || e.Due > now)
                continue;
            // Settled before the call: a repeating call that throws stays scheduled, and IsPending
            // no longer sees a one-shot while it runs. Due steps from its old value, not from now:
            // Due 1.0, Rate 0.5 and now 2.2 give 1.5, so missed repeats are caught up one per
            // frame.
            if (e.Rate > 0f)
                e.Due += e.Rate;
            else
            {
                e.Cancelled = true;
                _cancelledAny = true;
            }
            try
            {
                e.Call();
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Methods that return a value are bound through reflection, which wraps what they
                // throw; the inner exception is the useful one.
                ConsoleLog.LogException(ex.InnerException);
            }
            catch (Exception ex)
            {
                ConsoleLog.LogException(ex);
            }
        }
        if (_cancelledAny)
        {
            Entries.RemoveAll(static e => e.Cancelled);
            _cancelledAny = false;
        }
    }

    public static void Reset()
    {
        Entries.Clear();
        _cancelledAny = false;
    }
}
