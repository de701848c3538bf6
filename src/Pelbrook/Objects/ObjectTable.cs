// Objects: the table of host objects handed to Lua, by index, with their userdata references.

namespace Pelbrook.Objects;

/// <summary>
/// The host objects a state has handed to Lua, by index. A userdata holds only its index; the same object
/// keeps one index (and so one userdata) while its userdata lives. Indices of collected userdata are
/// released by <see cref="Release"/> (at the looper's update), never from a Lua finalizer.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _items = new object?[256];
    private int _next = 1;
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _indexOf = new(ReferenceEqualityComparer.Instance);

    public int Count => _indexOf.Count;

    public bool TryGetIndex(object o, out int index) => _indexOf.TryGetValue(o, out index);

    public int Add(object o)
    {
        int index;
        if (_free.Count > 0)
            index = _free.Pop();
        else
        {
            index = _next++;
            if (index == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        _items[index] = o;
        _indexOf[o] = index;
        return index;
    }

    public object? Get(int index) => (uint)index < (uint)_items.Length ? _items[index] : null;

    public void Release(int index)
    {
        if (index <= 0 || index >= _next)
            return;
        object? o = _items[index];
        if (o == null)
            return;
        _items[index] = null;
        _free.Push(index);
        // The object may have been pushed again after its old userdata died; that newer index stays.
        if (_indexOf.TryGetValue(o, out int current) && current == index)
            _indexOf.Remove(o);
    }

    public void Clear()
    {
        Array.Clear(_items);
        _indexOf.Clear();
        _free.Clear();
        _next = 1;
    }
}
