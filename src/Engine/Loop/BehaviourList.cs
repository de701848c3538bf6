namespace Engine;

/// <summary>
/// The behaviours of one frame phase in the order they joined. Removal leaves a hole that is closed before
/// the next run, so that a behaviour can leave (or others join) while the phase runs over the list.
/// Consecutive behaviours that share a <see cref="FrameBatch"/> are run by one call of the batch; the list
/// keeps each batch's array in step with its own entries.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _phase;
    private readonly bool _batched;
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private bool _holes;
    // The batches that have entries here.
    private readonly List<FrameBatch> _batches = new();

    public BehaviourList(int phase)
    {
        _phase = phase;
        _batched = phase != FramePhase.ApplicationPause;
    }

    public int Count => _count;

    private BatchedHook Hook => (BatchedHook)_phase;

    public void Add(Behaviour b)
    {
        if (b._phaseSlot[_phase] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        b._phaseSlot[_phase] = _count;
        _items[_count++] = b;
        if (_batched && b._frameBatch is { } batch)
        {
            if (!_batches.Contains(batch))
                _batches.Add(batch);
            int index = batch._length[_phase]++;
            b._batchSlot![_phase] = index;
            batch.Append(Hook, index, b);
        }
    }

    public void Remove(Behaviour b)
    {
        int slot = b._phaseSlot[_phase];
        if (slot < 0)
            return;
        _items[slot] = null;
        b._phaseSlot[_phase] = -1;
        _holes = true;
        if (_batched && b._frameBatch is { } batch)
        {
            int index = b._batchSlot![_phase];
            b._batchSlot[_phase] = -1;
            batch._vacated[_phase] = true;
            batch.Vacate(Hook, index);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
            {
                b._phaseSlot[_phase] = -1;
                if (b._batchSlot != null)
                    b._batchSlot[_phase] = -1;
            }
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
        foreach (FrameBatch batch in _batches)
        {
            int length = batch._length[_phase];
            batch._length[_phase] = 0;
            batch._vacated[_phase] = false;
            batch.Clear(Hook, length);
        }
        _batches.Clear();
    }

    /// <summary>Calls the phase's hook on every behaviour in the list; <paramref name="paused"/> is the pause hook's argument.</summary>
    public void Run(bool paused = false)
    {
        Compact();
        bool batches = _batches.Count > 0;
        switch (_phase)
        {
            case FramePhase.Update when batches:
                Run<UpdateHook, WithBatches>(paused);
                break;
            case FramePhase.Update:
                Run<UpdateHook, WithoutBatches>(paused);
                break;
            case FramePhase.FixedUpdate when batches:
                Run<FixedUpdateHook, WithBatches>(paused);
                break;
            case FramePhase.FixedUpdate:
                Run<FixedUpdateHook, WithoutBatches>(paused);
                break;
            case FramePhase.LateUpdate when batches:
                Run<LateUpdateHook, WithBatches>(paused);
                break;
            case FramePhase.LateUpdate:
                Run<LateUpdateHook, WithoutBatches>(paused);
                break;
            default:
                Run<PauseHook, WithoutBatches>(paused);
                break;
        }
    }

    // One loop for every phase. The hook, and whether any entry uses a batch, are type arguments: each
    // combination gets its own compiled loop, and a list without batches does not look for them.
    private void Run<THook, TBatches>(bool paused) where THook : struct, IHookCall where TBatches : struct, IBatchPresence
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b == null)
                continue;
            if (default(TBatches).Present && b._frameBatch is { } batch)
            {
                i = RunBatch<THook>(batch, i, n);
                continue;
            }
            try
            {
                default(THook).Call(b, paused);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    /// <summary>Runs the consecutive entries of <paramref name="batch"/> from <paramref name="first"/> on; returns the last one's slot.</summary>
    private int RunBatch<THook>(FrameBatch batch, int first, int n) where THook : struct, IHookCall
    {
        int last = first;
        for (int j = first + 1; j < n; j++)
        {
            Behaviour? b = _items[j];
            if (b == null)
                continue; // left during this run: its batch entry (if it had one) is vacated
            if (b._frameBatch != batch)
                break;
            last = j;
        }
        // A run of one is called as any other behaviour: the batch's own call would cost more than it saves.
        bool ran = false;
        try
        {
            if (last > first)
                ran = batch.Run(Hook, _items[first]!._batchSlot![_phase], _items[last]!._batchSlot![_phase]);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
            return last;
        }
        if (ran)
            return last;
        for (int j = first; j <= last; j++)
        {
            if (_items[j] is not { } b)
                continue;
            try
            {
                default(THook).Call(b, false);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        return last;
    }

    private interface IBatchPresence
    {
        bool Present { get; }
    }

    private struct WithBatches : IBatchPresence
    {
        public readonly bool Present => true;
    }

    private struct WithoutBatches : IBatchPresence
    {
        public readonly bool Present => false;
    }

    private interface IHookCall
    {
        void Call(Behaviour b, bool paused);
    }

    private struct UpdateHook : IHookCall
    {
        public readonly void Call(Behaviour b, bool paused) => b.CallUpdate();
    }

    private struct FixedUpdateHook : IHookCall
    {
        public readonly void Call(Behaviour b, bool paused) => b.CallFixedUpdate();
    }

    private struct LateUpdateHook : IHookCall
    {
        public readonly void Call(Behaviour b, bool paused) => b.CallLateUpdate();
    }

    private struct PauseHook : IHookCall
    {
        public readonly void Call(Behaviour b, bool paused) => b.CallOnApplicationPause(paused);
    }

    private void Compact()
    {
        if (!_holes)
            return;
        foreach (FrameBatch batch in _batches)
            batch._renumbered = 0;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _items[read];
            if (b == null)
                continue;
            b._phaseSlot[_phase] = write;
            _items[write++] = b;
            if (_batched && b._frameBatch is { } batch)
                b._batchSlot![_phase] = batch._renumbered++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = false;
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            FrameBatch batch = _batches[i];
            if (batch._vacated[_phase])
            {
                batch._vacated[_phase] = false;
                batch.CloseHoles(Hook, batch._length[_phase]);
            }
            batch._length[_phase] = batch._renumbered;
            if (batch._renumbered == 0)
                _batches.RemoveAt(i);
        }
    }
}
