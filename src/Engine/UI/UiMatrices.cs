using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Matrix shortcuts for walking UI trees, where most objects are neither rotated nor scaled: a child's
/// matrix is then its parent's moved by the child's position, and a point comes back into local space by
/// a subtraction and a division instead of an inversion.
/// </summary>
internal static class UiMatrices
{
    /// <summary><c>child.localMatrix * parentToWorld</c>, without the products when the child is only moved.</summary>
    public static Matrix4x4 ChildToWorld(Transform child, in Matrix4x4 parentToWorld)
    {
        if (child.localRotation != Quaternion.Identity || child.localScale != Vector3.One)
            return child.localMatrix * parentToWorld;
        Matrix4x4 m = parentToWorld;
        m.Translation = Vector3.Transform(child.localPosition, parentToWorld);
        return m;
    }

    /// <summary>A world point in the local space of <paramref name="toWorld"/>; false when that space is scaled to nothing.</summary>
    public static bool ToLocal(in Matrix4x4 toWorld, Vector2 point, out Vector2 local)
    {
        if (toWorld.M12 == 0f && toWorld.M13 == 0f && toWorld.M21 == 0f && toWorld.M23 == 0f && toWorld.M31 == 0f &&
            toWorld.M32 == 0f && toWorld.M14 == 0f && toWorld.M24 == 0f && toWorld.M34 == 0f && toWorld.M44 == 1f)
        {
            local = default;
            if (toWorld.M11 == 0f || toWorld.M22 == 0f)
                return false;
            local = new Vector2((point.X - toWorld.M41) / toWorld.M11, (point.Y - toWorld.M42) / toWorld.M22);
            return true;
        }
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
        {
            local = default;
            return false;
        }
        Vector3 p = Vector3.Transform(new Vector3(point, 0f), toLocal);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}

/// <summary>Which of the components that change a subtree's drawing or hits an object carries, found in one pass.</summary>
[Flags]
internal enum SubtreeRules
{
    None = 0,
    Clip = 1,
    Shape = 2,
    Group = 4,
}

internal static class SubtreeRulesOf
{
    /// <summary>The rules on <paramref name="t"/>'s object, so that walks look for each one only where it is.</summary>
    public static SubtreeRules Of(Transform t)
    {
        SubtreeRules rules = SubtreeRules.None;
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic:
                    break;
                case RectClip:
                    rules |= SubtreeRules.Clip;
                    break;
                case ShapeMask:
                    rules |= SubtreeRules.Shape;
                    break;
                case UIGroup:
                    rules |= SubtreeRules.Group;
                    break;
            }
        }
        return rules;
    }
}
