namespace Engine;

/// <summary>How sharp and how far the sun's shadow reaches: the shadow map's size and the distance from the camera it covers.</summary>
public enum ShadowDetail
{
    Off = 0,
    /// <summary>A 1024-pixel map over 25 m.</summary>
    Low = 1,
    /// <summary>A 2048-pixel map over 40 m.</summary>
    Medium = 2,
    /// <summary>A 4096-pixel map over 60 m.</summary>
    High = 3,
}
