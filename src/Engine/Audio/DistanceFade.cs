namespace Engine;

/// <summary>How a 3D sound fades between its near and far distances; beyond the far distance it is silent.</summary>
public enum DistanceFade
{
    /// <summary>Falls as near / distance, bent so that it reaches nothing at the far distance.</summary>
    Inverse = 0,

    /// <summary>Falls in a straight line from full at the near distance to nothing at the far distance.</summary>
    Linear = 1,

    /// <summary>The emitter's own curve, read at distance / far distance (0..1 gives the gain).</summary>
    Curve = 2,
}

internal static class DistanceGain
{
    public static float Of(DistanceFade fade, float distance, float near, float far, AnimationCurve? curve)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near)
            far = near + 1e-4f;
        if (distance >= far)
            return 0f;
        switch (fade)
        {
            case DistanceFade.Linear:
                return distance <= near ? 1f : 1f - (distance - near) / (far - near);
            case DistanceFade.Curve when curve != null:
                return Math.Clamp(curve.Evaluate(distance / far), 0f, 1f);
            default:
                if (distance <= near)
                    return 1f;
                float atFar = near / far;
                return (near / distance - atFar) / (1f - atFar);
        }
    }
}
