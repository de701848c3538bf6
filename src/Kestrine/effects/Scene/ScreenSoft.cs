// effects/Scene: the scene-placed soft glow and the scene data holder scripts see as Game.Scene.

using System.Numerics;
using Engine;
using Kestrine;

namespace Game.Scene;

/// <summary>
/// The soft glow and vignette of <see cref="global::ScreenSoft"/> with shaders handed in by its owner through
/// <see cref="Init"/>; until then it has no materials and copies the frame.
/// </summary>
public class ScreenSoft : SoftGlowEffect
{
    public ScreenSoft() : base(threshold: 0.8f, range: 0.04f, minus: 0.03f, center: new Vector2(0.5f, 0.65f)) { }

    /// <summary>Makes the four materials and turns the component on when all four exist, off otherwise.</summary>
    public void Init(Shader? downsampleSD, Shader? blurSD, Shader? brightSD, Shader? combineSD) =>
        enabled = SystemInfo.supportsImageEffects && CreateMaterials(downsampleSD, blurSD, brightSD, combineSD);
}
