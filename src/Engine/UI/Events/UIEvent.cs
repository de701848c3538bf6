namespace Engine.UI;

/// <summary>
/// An event with a list of listeners, called in the order they were added. Listeners are plain delegates,
/// so anything that can be wrapped into one (a script function handle included) can listen. A listener
/// added or removed while the event runs takes effect from the next <c>Invoke</c>; one that throws is
/// logged and the rest still run.
/// </summary>
public abstract class UIEventBase<TListener> : IOwnedByCopy where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();
    private TListener[] _snapshot = [];
    private bool _changed;

    public int listenerCount => _listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/> (delegates compare by target and method).</summary>
    public void RemoveListener(TListener listener)
    {
        if (listener != null && _listeners.Remove(listener))
            _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>The listeners as they stand when an invocation starts; rebuilt only after a change.</summary>
    protected TListener[] Listeners()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }

    protected static void Report(Exception e) => ConsoleLog.LogException(e);

    /// <summary>An event of the same type with the same listeners, for the copy of the component that holds it.</summary>
    public object CopyForNewOwner()
    {
        var copy = (UIEventBase<TListener>)Activator.CreateInstance(GetType())!;
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }
}

/// <summary>An event without argument.</summary>
public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (Action listener in Listeners())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}

/// <summary>An event with one argument.</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (Action<T> listener in Listeners())
        {
            try
            {
                listener(arg);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}

/// <summary>An event with a 32-bit integer argument.</summary>
public class IntEvent : UIEvent<int> { }

/// <summary>An event with a text argument.</summary>
public class StringEvent : UIEvent<string> { }

/// <summary>An event with a float argument.</summary>
public class FloatEvent : UIEvent<float> { }

/// <summary>An event with a boolean argument.</summary>
public class BoolEvent : UIEvent<bool> { }

/// <summary>An event with a 2D vector argument.</summary>
public class Vector2Event : UIEvent<System.Numerics.Vector2> { }
