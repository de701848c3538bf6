// Controls: the standard controls (buttons, toggles, sliders, scrollbars, dropdowns, text entries), the
// selection base they share, subtree groups, texture images and vertex effects. Uses Events, UI, Scene,
// Input, Loop, Math and Log.

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies everything drawn below (0 draws nothing), whether
/// the controls below take input, and whether the graphics below stop pointer rays. Groups nest: alphas
/// multiply and the flags must hold at every level, unless a group <see cref="overridesParents"/>.
/// </summary>
public class UIGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _usable = true;
    private bool _overridesParents;

    /// <summary>Grows whenever a group's say over input changes, so that controls know to ask again.</summary>
    internal static int inputVersion { get; private set; }

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below react to pointer and keys (a disabled look when not).</summary>
    public bool usable
    {
        get => _usable;
        set
        {
            if (_usable == value)
                return;
            _usable = value;
            inputVersion++;
        }
    }

    /// <summary>Whether the graphics below stop pointer rays; when false, rays pass through to what lies under them.</summary>
    public bool takesPointer { get; set; } = true;

    /// <summary>When true, the groups above this one have no say over its subtree.</summary>
    public bool overridesParents
    {
        get => _overridesParents;
        set
        {
            _overridesParents = value;
            inputVersion++;
        }
    }

    protected override void OnEnable() => inputVersion++;

    protected override void OnDisable() => inputVersion++;

    /// <summary>The alpha below <paramref name="t"/>, from the alpha above it.</summary>
    internal static float Narrow(float inherited, Transform t)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGroup g && g.isActiveAndEnabled)
                inherited = (g._overridesParents ? 1f : inherited) * g._alpha;
        }
        return inherited;
    }

    /// <summary>Whether pointer rays stop at the graphics below <paramref name="t"/>, from the answer above it.</summary>
    internal static bool NarrowPointer(bool inherited, Transform t)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGroup g && g.isActiveAndEnabled)
                inherited = (g._overridesParents || inherited) && g.takesPointer;
        }
        return inherited;
    }

    /// <summary>True unless a group on <paramref name="t"/> or above makes its subtree unusable.</summary>
    public static bool AllowsInput(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            bool stop = false;
            List<Component> components = t.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UIGroup g || !g.isActiveAndEnabled)
                    continue;
                if (!g._usable)
                    return false;
                stop |= g._overridesParents;
            }
            if (stop)
                return true;
        }
        return true;
    }
}
