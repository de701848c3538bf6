/*
 * Feeds a full-screen shader with the component's public fields and a growing time, so the shape
 * can spread across the camera's picture. The shader is static and has to be set through setup
 * before Start, which is the one place where an instance builds its material. Update only counts
 * the delay; OnFrameImage advances the effect time and draws. Neither counter is reset, so
 * switching the component off and on resumes the spread where it stood.
 */
using Engine;

namespace Kestrine;

/// <summary>
/// A shape spreading over the screen as its effect time grows; the time starts 0.2 s after the first frame.
/// All instances draw with the one shader given to <see cref="setup"/> before they start.
/// </summary>
public class ScreenSpread : Behaviour, IImageEffect
{
    public static Shader? shader;
    private Material? material;

    public Color _StartColor = Color.black;
    public float _StartWidth = 6.82f;
    public float _StartSpeed = 1.8f;
    public float _Bias = 0.55f;
    public Texture? _EffectImage;
    public float _EffectIntensity = 1f;
    public float _EffectWidth = 4.5f;
    public float _EffectSpeed = 1.5f;
    public float _EffectBias = 0.5f;
    public float _RadiusScaleX = 4.38f;
    public float _RadiusScaleY = 2.11f;
    public Texture? _Disturb;
    public float _DisturbSpeedU = 0.21f;
    public float _DisturbSpeedV = -0.15f;
    public float _DisturbIntensity = 0.03f;
    private float _TimeAdd;
    private float _DelayTime;

    public static void setup(Shader? value) => shader = value;

    protected override void Start()
    {
        // With no shader the component stays enabled without a material and keeps copying frames;
        // a later setup call does not reach it, since the material is made only here.
        if (shader == null)
            ConsoleLog.Log("shader初始化失败");
        else if (!SystemInfo.supportsImageEffects)
            enabled = false;
        else
            material = EffectMaterial.Create(shader);
    }

    protected override void Update() => _DelayTime += Time.deltaTime;

    public void OnFrameImage(RenderTexture source, RenderTexture? destination)
    {
        if (material == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // Values are sent again for each picture, so a field changed while the effect runs shows
        // in the next one.
        material.SetColor("_StartColor", _StartColor);
        material.SetFloat("_StartWidth", _StartWidth);
        material.SetFloat("_StartSpeed", _StartSpeed);
        material.SetFloat("_Bias", _Bias);
        material.SetTexture("_EffectImage", _EffectImage);
        material.SetFloat("_EffectIntensity", _EffectIntensity);
        material.SetFloat("_EffectWidth", _EffectWidth);
        material.SetFloat("_EffectSpeed", _EffectSpeed);
        material.SetFloat("_EffectBias", _EffectBias);
        material.SetFloat("_RadiusScaleX", _RadiusScaleX);
        material.SetFloat("_RadiusScaleY", _RadiusScaleY);
        material.SetTexture("_Disturb", _Disturb);
        material.SetFloat("_DisturbSpeedU", _DisturbSpeedU);
        material.SetFloat("_DisturvSpeedV", _DisturbSpeedV);
        material.SetFloat("_DisturbIntensity", _DisturbIntensity);
        // The delay must pass 0.2 before the time moves: with 0.15 s frames, the second Update
        // makes it 0.3 and the picture drawn next gets 0.15.
        if (_DelayTime > 0.2f)
            _TimeAdd += Time.deltaTime;
        material.SetFloat("_TimeAdd", _TimeAdd);
        Graphics.Blit(source, destination, material, 0);
    }
}
