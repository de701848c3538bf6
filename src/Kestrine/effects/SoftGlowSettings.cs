using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>The eight values and four materials one soft-glow frame is drawn with.</summary>
internal readonly record struct SoftGlowSettings(
    float bloomIntensity, float threshold, float range, float minus, Vector2 center, float smoothness, Color color,
    float vignetteIntensity, Material? downsample, Material? blur, Material? bright, Material? combine);
