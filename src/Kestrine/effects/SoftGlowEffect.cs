using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// The settings, materials and frame of the soft-glow effect that <see cref="global::ScreenSoft"/> and
/// <see cref="Game.Scene.ScreenSoft"/> share; they differ in their defaults and in how they get their shaders.
/// </summary>
public abstract class SoftGlowEffect : Behaviour, IImageEffect
{
    public float _BloomIntensity = 0.7f;
    public float _Threshold;
    public float _Range;
    public float _Minus;
    public Vector2 _Center;
    public float _Smoothness = 2f;
    public Color _Color = new(0f, 0f, 0f, 1f);
    public float _VignetteIntensity = 1f;

    private Material? _Downsample;
    private Material? _Blur;
    private Material? _Bright;
    private Material? _Combine;

    protected SoftGlowEffect(float threshold, float range, float minus, Vector2 center)
    {
        _Threshold = threshold;
        _Range = range;
        _Minus = minus;
        _Center = center;
    }

    /// <summary>Makes a fresh set of the four materials; true when all four exist.</summary>
    protected bool CreateMaterials(Shader? downsample, Shader? blur, Shader? bright, Shader? combine)
    {
        _Downsample = EffectMaterial.Create(downsample);
        _Blur = EffectMaterial.Create(blur);
        _Bright = EffectMaterial.Create(bright);
        _Combine = EffectMaterial.Create(combine);
        return _Downsample != null && _Blur != null && _Bright != null && _Combine != null;
    }

    public void OnFrameImage(RenderTexture source, RenderTexture? destination) =>
        SoftGlowChain.Render(source, destination, new SoftGlowSettings(
            _BloomIntensity, _Threshold, _Range, _Minus, _Center, _Smoothness, _Color, _VignetteIntensity,
            _Downsample, _Blur, _Bright, _Combine));
}
