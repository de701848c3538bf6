using System.Numerics;
using Engine;
using Kestrine;

/// <summary>
/// A soft glow and vignette over the camera's picture. It finds its four shaders by name when it starts
/// and turns itself off when one is missing; scripts may call <see cref="Init"/> again.
/// </summary>
public class ScreenSoft : SoftGlowEffect
{
    public ScreenSoft() : base(threshold: 0.75f, range: 0.03f, minus: 0.015f, center: new Vector2(0.5f, 0.5f)) { }

    protected override void Start()
    {
        if (!Init())
            enabled = false;
    }

    /// <summary>Makes a fresh set of the four materials; false when image effects or a shader are missing.</summary>
    public bool Init() => SystemInfo.supportsImageEffects && CreateMaterials(
        Shader.Find(SoftGlowChain.DownsampleShader), Shader.Find(SoftGlowChain.BlurShader),
        Shader.Find(SoftGlowChain.BrightShader), Shader.Find(SoftGlowChain.CombineShader));
}
