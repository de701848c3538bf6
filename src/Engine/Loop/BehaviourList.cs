namespace Engine;

/// <summary>
/// The behaviours of one frame phase in the order they joined. Removal leaves a hole that is closed before
/// the next run, so that a behaviour can leave (or others join) while the phase runs over the list.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _phase;
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private bool _holes;

    public BehaviourList(int phase) => _phase = phase;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (b._phaseSlot[_phase] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        b._phaseSlot[_phase] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b._phaseSlot[_phase];
        if (slot < 0)
            return;
        _items[slot] = null;
        b._phaseSlot[_phase] = -1;
        _holes = true;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
                b._phaseSlot[_phase] = -1;
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }

    public void RunUpdate()
    {
        Compact();
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b == null)
                continue;
            try
            {
                b.CallUpdate();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    public void RunFixedUpdate()
    {
        Compact();
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b == null)
                continue;
            try
            {
                b.CallFixedUpdate();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    public void RunLateUpdate()
    {
        Compact();
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b == null)
                continue;
            try
            {
                b.CallLateUpdate();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    public void RunApplicationPause(bool paused)
    {
        Compact();
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b == null)
                continue;
            try
            {
                b.CallOnApplicationPause(paused);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    private void Compact()
    {
        if (!_holes)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _items[read];
            if (b == null)
                continue;
            b._phaseSlot[_phase] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = false;
    }
}
