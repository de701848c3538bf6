/*
 * Copies an object tree in two passes that share one map from each original to its copy. CloneTree
 * first builds the whole tree of objects, transforms and components and fills the map; CopyState
 * then copies the saved members, with Remap choosing for each value whether to redirect, duplicate
 * or share it. Only when all state is in place does the copy join a parent or the active scene.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Deep copies of object trees: every object, transform and component, with the components' saved state.
/// References to objects and components inside the copied tree are pointed at their copies; all other
/// references (pictures, outside objects) are shared, except values the component owns (<see cref="IOwnedByCopy"/>:
/// events, curves) and materials made at run time (never saved), which each copy gets its own of. The copy is
/// built detached and woken as a whole.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._tornDown)
            throw new InvalidOperationException("Can't instantiate '" + original.name + "': the object was destroyed");
        // Keys are compared by identity, so a type that overrides Equals can't make two originals
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(original, map);
        // The map must be complete before any state is copied: a component on the first child may
        // refer to one on the last.
        foreach (var (from, to) in map)
        {
            // Objects and transforms are in the map only as reference targets; CloneTree has
            // already copied their values.
            if (from is Component source && source is not Transform)
                CopyState(source, (Component)to, map);
        }
        copy.name = original.name + "(Clone)";
        if (parent != null)
            copy.transform.SetParent(parent, worldPositionStays);
        else
            SceneActivation.AddRoots(SceneManager.activeScene, [copy]);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        bool rect = source._transform is LayoutRect;
        var copy = new SceneObject(source.name, null, rect)
        {
            tag = source.tag,
            layer = source.layer,
        };
        copy._activeFlag = source._activeFlag;
        map[source] = copy;
        map[source._transform] = copy._transform;
        copy._transform.CopyLocalFrom(source._transform);
        if (rect)
            ((LayoutRect)copy._transform).CopyLayoutFrom((LayoutRect)source._transform);

        foreach (Component c in source._components)
        {
            // What is skipped here gets no map entry, so a reference to it keeps pointing at the
            // original.
            if (c is Transform || c._destroyed)
                continue;
            // Needs a public parameterless constructor; members that aren't saved keep the values
            // it gives them.
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b)
                ((Behaviour)clone)._enabled = b._enabled;
            copy.Attach(clone);
            map[c] = clone;
        }
        foreach (Transform child in source._transform._children)
        {
            if (child.sceneObject._destroyed)
                continue;
            SceneObject childCopy = CloneTree(child.sceneObject, map);
            // Linked through the fields on both sides, leaving the local values just copied as
            // they are.
            childCopy._transform._parent = copy._transform;
            copy._transform._children.Add(childCopy._transform);
        }
        return copy;
    }

    private static void CopyState(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (SerializableMembers.Member m in SerializableMembers.For(source.GetType()))
            m.Set(target, Remap(m.Get(source), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // A button inside the tree becomes its copy; a camera outside it has no entry and
                // stays shared.
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case IOwnedByCopy owned:
                return owned.CopyForNewOwner();
            case Material made when (made.objectFlags & ObjectFlags.DontSave) == ObjectFlags.DontSave:
                return new Material(made);
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Array.Clone already copies value-type elements; reference elements are still the
                // originals and are remapped one by one.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                        copy.SetValue(Remap(copy.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                    copy.Add(Remap(item, map));
                return copy;
            }
            // Strings, numbers, pictures and saved materials end here and are passed on unchanged.
            default:
                return value;
        }
    }
}
