// effects: the game's screen and object effects (lighting and fog globals, soft glow, spread, wave, bloom,
// blurred screenshot, reflection, floating, glow plane, pigment map, drawn decal, spin). Uses the engine's
// rendering and scene graph; the soft glow and the lighting manager are visible to scripts through the binding.

using Engine;

namespace Kestrine;

/// <summary>
/// A camera effect drawn through one material made from <see cref="shader"/> on first use (tried again
/// while the shader is missing or unsupported). It turns itself off where image effects cannot run.
/// </summary>
public abstract class ImageEffectBase : Behaviour, IImageEffect
{
    public Shader? shader;
    private Material? _material;

    protected Material? material => _material ??= EffectMaterial.Create(shader);

    protected override void Start()
    {
        if (!SystemInfo.supportsImageEffects)
        {
            ConsoleLog.LogWarning("This platform does not support image effects.");
            enabled = false;
        }
    }

    public abstract void OnFrameImage(RenderTexture source, RenderTexture? destination);
}
