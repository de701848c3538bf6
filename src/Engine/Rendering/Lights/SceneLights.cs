using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The lights a camera's view uses, packed as the lit shaders read them: the main directional light, and
/// for each object the <see cref="MaxNear"/> point and spot lights nearest to it that reach it.
/// </summary>
internal static class SceneLights
{
    public const int MaxNear = 4;

    private static readonly List<Light> InView = new();
    private static readonly float[] Distances = new float[MaxNear];
    private static readonly Light?[] Picked = new Light?[MaxNear];

    /// <summary>Direction the main light travels (w 1), or zero when there is none.</summary>
    public static Vector4 mainDirection;

    /// <summary>The main light's colour times its intensity.</summary>
    public static Vector4 mainColour;

    /// <summary>Gathers the enabled lights on the camera's layers.</summary>
    public static void BeginView(int cullingMask)
    {
        InView.Clear();
        mainDirection = mainColour = Vector4.Zero;
        Light? main = null;
        IReadOnlyList<Light> all = Light.allEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            Light l = all[i];
            if (!l.isActiveAndEnabled || (cullingMask & (1 << l.sceneObject.layer)) == 0)
                continue;
            if (l.kind == LightKind.Directional)
            {
                if (main == null || l.intensity > main.intensity)
                    main = l;
            }
            else if (l.range > 0f && l.intensity > 0f)
                InView.Add(l);
        }
        if (main != null)
        {
            mainDirection = new Vector4(main.direction, 1f);
            Color c = main.color * main.intensity;
            mainColour = new Vector4(c.r, c.g, c.b, 1f);
        }
    }

    /// <summary>
    /// Fills the shader's arrays for an object centred at <paramref name="centre"/>: position and range,
    /// colour times intensity with 1 in w for a spot, and the spot's direction with the cosine of half its
    /// cone (-2 for a point light). The number filled.
    /// </summary>
    public static int Nearest(Vector3 centre, float radius, Span<Vector4> position, Span<Vector4> colour, Span<Vector4> cone)
    {
        int n = 0;
        for (int i = 0; i < InView.Count; i++)
        {
            Light l = InView[i];
            float d = Vector3.Distance(l.transform.position, centre) - radius;
            if (d > l.range)
                continue;
            // Keep the nearest few, sorted by distance.
            int at = n < MaxNear ? n++ : MaxNear;
            while (at > 0 && Distances[at - 1] > d)
            {
                if (at < MaxNear)
                {
                    Distances[at] = Distances[at - 1];
                    Picked[at] = Picked[at - 1];
                }
                at--;
            }
            if (at < MaxNear)
            {
                Distances[at] = d;
                Picked[at] = l;
            }
        }
        for (int i = 0; i < n; i++)
        {
            Light l = Picked[i]!;
            Vector3 p = l.transform.position;
            position[i] = new Vector4(p, l.range);
            Color c = l.color * l.intensity;
            bool spot = l.kind == LightKind.Spot;
            colour[i] = new Vector4(c.r, c.g, c.b, spot ? 1f : 0f);
            cone[i] = spot ? new Vector4(l.direction, MathF.Cos(Math.Clamp(l.coneAngle, 0f, 179f) * 0.5f * MathF.PI / 180f)) : new Vector4(0f, 0f, 1f, -2f);
            Picked[i] = null;
        }
        return n;
    }

    internal static void Reset()
    {
        InView.Clear();
        mainDirection = mainColour = Vector4.Zero;
    }
}
