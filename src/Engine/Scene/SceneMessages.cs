using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a method by name on the components of a scene object. <see cref="Post"/> may be called from
/// any thread (a platform SDK answering from its own thread); posted messages are delivered on the main
/// thread at the start of the next frame, after input, in the order they were posted.
/// </summary>
public static class SceneMessages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentQueue<(string Object, string Method, string? Value)> Posted = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> WithText = new();

    /// <summary>Queues a call of <paramref name="methodName"/> on the active object named <paramref name="objectName"/>.</summary>
    public static void Post(string objectName, string methodName, string? value)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        Posted.Enqueue((objectName, methodName, value));
    }

    /// <summary>
    /// Calls the method on every component of the object that has it (one text parameter, or none).
    /// Returns false, with a warning, when no component has such a method.
    /// </summary>
    public static bool Send(SceneObject target, string methodName, string? value)
    {
        bool any = false;
        foreach (Component c in target._components.ToArray())
        {
            if (c._destroyed)
                continue;
            MethodInfo? withText = WithText.GetOrAdd((c.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, Flags, null, [typeof(string)], null));
            MethodInfo? plain = withText == null ? MethodCache.Find(c.GetType(), methodName) : null;
            if (withText == null && plain == null)
                continue;
            any = true;
            try
            {
                if (withText != null)
                    withText.Invoke(c, [value]);
                else
                    plain!.Invoke(c, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ConsoleLog.LogException(e.InnerException);
            }
        }
        if (!any)
            ConsoleLog.LogWarning("SendMessage " + methodName + " has no receiver on '" + target.name + "'");
        return any;
    }

    /// <summary>Delivers the posted messages; called by the frame loop.</summary>
    internal static void DeliverPosted()
    {
        if (Posted.IsEmpty)
            return;
        int n = Posted.Count; // messages posted while delivering wait for the next frame
        for (int i = 0; i < n && Posted.TryDequeue(out var m); i++)
        {
            SceneObject? target = SceneObject.Find(m.Object);
            if (target == null)
                ConsoleLog.LogWarning("SendMessage " + m.Method + ": no active scene object named '" + m.Object + "'");
            else
                Send(target, m.Method, m.Value);
        }
    }

    internal static void Reset() => Posted.Clear();
}
