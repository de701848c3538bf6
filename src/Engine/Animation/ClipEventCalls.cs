using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Delivers clip events to the behaviours of the animated object. Events passed while the frame's animation
/// runs are queued and called after every player has posed its objects, so a function that changes animation
/// (plays another state, stops a clip) does so between frames rather than halfway through the pose.
/// </summary>
internal static class ClipEventCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo? Method, Type? Parameter)> Methods = new();
    private static (Component Owner, ClipEvent Event)[] _queue = new (Component, ClipEvent)[16];
    private static int _count;
    private static readonly HashSet<(Component, string)> Unanswered = new();
    private static readonly object?[] OneArgument = new object?[1];

    public static void Queue(Component owner, in ClipEvent clipEvent)
    {
        if (_count == _queue.Length)
            Array.Resize(ref _queue, _count * 2);
        _queue[_count++] = (owner, clipEvent);
    }

    public static void DeliverQueued()
    {
        // Events queued by the calls themselves (a function that samples another clip) go out in this pass too.
        for (int i = 0; i < _count; i++)
        {
            var (owner, e) = _queue[i];
            _queue[i] = default;
            if (!owner._destroyed && owner.sceneObject.activeInTree)
                Deliver(owner.sceneObject, owner, e);
        }
        _count = 0;
    }

    /// <summary>Calls the event's function on every enabled behaviour of the object that has it; warns once per player and name when none has.</summary>
    public static void Deliver(SceneObject target, Component player, in ClipEvent e)
    {
        bool answered = false;
        List<Component> components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b._destroyed || !b.isActiveAndEnabled)
                continue;
            try
            {
                if (b is IClipEventReceiver receiver)
                {
                    answered |= receiver.ReceiveClipEvent(e);
                    continue;
                }
                var (method, parameter) = Methods.GetOrAdd((b.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
                if (method == null)
                    continue;
                answered = true;
                if (parameter == null)
                {
                    method.Invoke(b, null);
                    continue;
                }
                OneArgument[0] = parameter == typeof(string) ? e.text : parameter == typeof(float) ? e.number
                    : parameter == typeof(int) ? (int)MathF.Round(e.number) : e;
                method.Invoke(b, OneArgument);
                OneArgument[0] = null;
            }
            catch (TargetInvocationException x) when (x.InnerException != null)
            {
                ConsoleLog.LogException(x.InnerException);
            }
            catch (Exception x)
            {
                ConsoleLog.LogException(x);
            }
        }
        if (!answered && Unanswered.Add((player, e.functionName)))
            ConsoleLog.LogWarning("clip event " + e.functionName + " on '" + target.name + "': no behaviour there has a function of that name");
    }

    private static (MethodInfo?, Type?) Find(Type type, string name)
    {
        foreach (Type parameter in new[] { typeof(ClipEvent), typeof(string), typeof(float), typeof(int) })
        {
            MethodInfo? m = type.GetMethod(name, Flags, null, [parameter], null);
            if (m != null)
                return (m, parameter);
        }
        return (MethodCache.Find(type, name), null);
    }

    public static void Reset()
    {
        Array.Clear(_queue);
        _count = 0;
        Unanswered.Clear();
    }
}
