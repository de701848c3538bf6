using System.Numerics;

namespace Engine;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward (+z) axis, everywhere: the sun.</summary>
    Directional = 0,
    /// <summary>From the object's position in every direction, fading out at <see cref="Light.range"/>.</summary>
    Point = 1,
    /// <summary>From the object's position along its forward axis, within <see cref="Light.coneAngle"/>, fading out at the range.</summary>
    Spot = 2,
}

/// <summary>
/// A light for the engine's lit shader: the brightest enabled directional light is the main one (and the
/// one that casts the sun's shadow); each lit object takes the few point and spot lights nearest to it.
/// A camera uses only the lights whose object's layer it draws.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Enabled = new();
    private float _range = 10f;
    private bool _warnedRange;

    public LightKind kind { get; set; } = LightKind.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;

    /// <summary>Metres a point or spot light reaches; a negative range is taken as 0, with one warning.</summary>
    public float range
    {
        get => _range;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                if (!_warnedRange)
                {
                    _warnedRange = true;
                    ConsoleLog.LogWarning("light '" + (sceneObject?.name ?? "?") + "': range " + value + " is not 0 or more; it is taken as 0 (give the metres the light reaches)");
                }
                value = 0f;
            }
            _range = value;
        }
    }

    /// <summary>The full opening of a spot light's cone, in degrees.</summary>
    public float coneAngle { get; set; } = 45f;

    /// <summary>For the main directional light: whether it casts the sun's shadow.</summary>
    public bool castsShadows { get; set; } = true;

    /// <summary>The direction the light travels, in the world.</summary>
    public Vector3 direction => Vector3.Normalize(transform.TransformDirection(Vector3.UnitZ));

    internal static IReadOnlyList<Light> allEnabled => Enabled;

    /// <summary>The brightest enabled directional light, or null.</summary>
    public static Light? main
    {
        get
        {
            Light? best = null;
            foreach (Light l in Enabled)
            {
                if (l.kind == LightKind.Directional && (best == null || l.intensity > best.intensity))
                    best = l;
            }
            return best;
        }
    }

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
            Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy() => Enabled.Remove(this);

    internal static void Reset() => Enabled.Clear();
}
