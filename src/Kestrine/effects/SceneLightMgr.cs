/*
 * Publishes a map's light, fog and lightning settings as global shader values, so materials need
 * no per-object setup. Start brings the lightning keyword in line with the public switch, and
 * Update then runs UpdateLight, which sends the whole set again, so a changed public field takes
 * effect on the next update. The keyword is touched only when the switch differs from the
 * remembered state. Shader globals are shared by the whole process, so two enabled instances would
 * overwrite each other's values.
 */
using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// The map's light and fog values, handed to every shader each frame as global values, with an optional
/// lightning flash whose brightness follows <see cref="_LightningIntensity"/> over game time.
/// </summary>
public class SceneLightMgr : Behaviour
{
    public const string LightningKeyword = "LIGHTNING_ON";

    public Color _Ambient = new(0.7f, 0.7f, 0.7f, 1f);
    public float _AmbientIntensity = 1f;
    public Color _CharDiffuse = new(0.7f, 0.7f, 0.7f, 1f);
    public float _CharDiffuseIntensity = 1f;
    public Color _CharSpecular = new(0.7f, 0.7f, 0.7f, 1f);
    public float _CharSpecularIntensity = 1f;
    public Color _ObjDiffuse = new(0.7f, 0.7f, 0.7f, 1f);
    public float _ObjDiffuseIntensity = 1f;
    public Color _ObjSpecular = new(0.7f, 0.7f, 0.7f, 1f);
    public float _ObjSpecularIntensity = 1f;
    public float _FogDensity = 0.349f;
    /// <summary>Kept for scripts and authors; no shader reads it.</summary>
    public Gradient _FogGradient = new();
    /// <summary>
    /// Sent as it stands; editing it does not alter _Proj, whose 400 and 30 are separate constants
    /// equal to the defaults of y and w here.
    /// </summary>
    public Vector4 _FogInfo = new(0f, 400f, 0f, 30f);
    public Vector4 _HeightFogInfo = new(25f, 0.5f, 0.003f, 1f);
    public Vector4 _SunDir = new(1f, 0f, -1f, 0f);
    public Color _SunFogInfo = new(0.6f, 0.8f, 0.7f, 1f);
    public Color _SkyFogColor = new(1f, 1f, 0f, 0.349f);
    public Vector4 _SkyHeightFogInfo = new(-60f, 3f, 0.01f, 1.5f);
    public Texture2D? _FogTexure1;
    public bool _LightningEnable;
    public Color _LightningColor = Color.white;
    public float _LightningX;
    public float _LightningY = 0.5f;
    public float _LightningZ = 1f;
    /// <summary>
    /// The factory builds a new curve per component, so editing the keys of one does not change
    /// another's.
    /// </summary>
    public AnimationCurve _LightningIntensity = DefaultLightningCurve();
    public float _LightningIntensityScale = 1.5f;
    /// <summary>
    /// Seconds of game time per curve unit, used as a divisor: a larger value slows the flashes
    /// down, and it must not be zero.
    /// </summary>
    public float _LightnintTimeScale = 5f;

    /// <summary>
    /// From here to _Proj the values are private and readonly, so they keep these numbers for the
    /// component's life, unlike the public fields above.
    /// </summary>
    private readonly Color _HarmoneyColor = new(0.3f, 1f, 0.7f, 1f);
    private readonly bool _FogEnable = false;
    private readonly float _FogStart = 12f;
    private readonly float _FogEnd = 50f;
    private readonly float _FogIntensity = 1f;
    private readonly Color _FogColor1 = new(0f, 0.8f, 1f, 1f);
    private readonly Color _FogColor2 = new(0.6f, 0.8f, 0.7f, 1f);
    private readonly Color _FogColor4 = new(0.6f, 0.8f, 0.7f, 1f);
    private readonly float _FogVaryCenter = 15f;
    private readonly float _FogVaryRange = 10f;
    private readonly Color _FogNewColor = new(0.5627519f, 1.042567f, 3.137255f, 0.349f);
    private readonly Color _FogNewColor2 = new(0.5627519f, 1f, 1f, 0.349f);
    private readonly Matrix4x4 _Proj = new(
        0f, 0f, 0f, 0f,
        400f, 400f, 400f, 400f,
        0f, 0f, 0f, 0f,
        30f, 30f, 30f, 30f);
    /// <summary>
    /// The lightning state last applied to the shader keyword; comparing it with _LightningEnable
    /// lets UpdateLight act only on a change.
    /// </summary>
    private bool _IsLightningEnable;

    /// <summary>
    /// Three single flashes and a double one over two curve units (10 s at the default time scale), repeated:
    /// the pattern loops so a stormy map keeps flashing.
    /// </summary>
    public static AnimationCurve DefaultLightningCurve() => new(
        new(0f, 0f), new(0.01f, 0f), new(0.0225f, 1f), new(0.035f, 0f),
        new(0.7f, 0f), new(0.7125f, 1f), new(0.725f, 0f), new(0.75f, 0f),
        new(0.7625f, 1.3f), new(0.775f, 0f), new(0.7875f, 0.8f), new(0.8f, 0f),
        new(1.6f, 0f), new(1.62f, 1.5f), new(1.64f, 0f), new(2f, 0f))
    {
        preWrapMode = WrapMode.Loop,
        postWrapMode = WrapMode.Loop,
    };

    /// <summary>
    /// Sets the keyword in both cases because it is global: an earlier scene may have left it on,
    /// and UpdateLight would not turn it off while both flags are false.
    /// </summary>
    protected override void Start()
    {
        _IsLightningEnable = _LightningEnable;
        if (_IsLightningEnable)
            Shader.EnableKeyword(LightningKeyword);
        else
            Shader.DisableKeyword(LightningKeyword);
    }

    protected override void Update() => UpdateLight();

    public void UpdateLight()
    {
        Shader.SetGlobalColor("_Ambient", _Ambient * _AmbientIntensity);
        Shader.SetGlobalColor("_ObjDiffuse", _ObjDiffuse * _ObjDiffuseIntensity);
        Shader.SetGlobalColor("_ObjSpecular", _ObjSpecular * _ObjSpecularIntensity);
        Shader.SetGlobalColor("_CharDiffuse", _CharDiffuse * _CharDiffuseIntensity);
        Shader.SetGlobalColor("_CharSpecular", _CharSpecular * _CharSpecularIntensity);
        Shader.SetGlobalFloat("_FogStart", _FogStart);
        // The slope of a linear ramp from start to end, which for 12 to 50 at intensity 1 would be
        // 1/38, about 0.026. With _FogEnable false, 0 is sent, so _FogEnd and _FogIntensity have
        // no effect.
        Shader.SetGlobalFloat("_FogIncrease", _FogEnable ? _FogIntensity * (1f / (_FogEnd - _FogStart)) : 0f);
        Shader.SetGlobalColor("_FogColor1", _FogColor1);
        Shader.SetGlobalColor("_ColorDelta", _FogColor2 - _FogColor1);
        // The centre plus half the range, 15 + 5 = 20, is the upper edge of the colour change; the
        // next value is the reciprocal of its height, 1/10 = 0.1.
        Shader.SetGlobalFloat("_Color1Y", _FogVaryCenter + _FogVaryRange * 0.5f);
        Shader.SetGlobalFloat("_ColorYDelta", 1f / _FogVaryRange);
        Shader.SetGlobalColor("_FogNewColor2", _FogNewColor2);
        Shader.SetGlobalColor("_FogColor4", _FogColor4);
        Shader.SetGlobalColor("_HarmoneyColor", LuminanceNormalised(_HarmoneyColor));
        Shader.SetGlobalFloat("_FogDensity", _FogDensity);
        Shader.SetGlobalColor("_FogNewColor", _FogNewColor);
        Shader.SetGlobalVector("_FogInfo", _FogInfo);
        Shader.SetGlobalVector("_HeightFogInfo", _HeightFogInfo);
        Shader.SetGlobalVector("_SunDir", _SunDir);
        Shader.SetGlobalColor("_SunFogInfo", _SunFogInfo);
        Shader.SetGlobalMatrix("_Proj", _Proj);
        Shader.SetGlobalVector("_SkyHeightFogInfo", _SkyHeightFogInfo);
        Shader.SetGlobalColor("_SkyFogColor", _SkyFogColor);
        Shader.SetGlobalTexture("_FogTexure1", _FogTexure1);

        if (_LightningEnable)
        {
            if (!_IsLightningEnable)
            {
                _IsLightningEnable = true;
                Shader.EnableKeyword(LightningKeyword);
            }
            // With the default scale of 5, the first peak at curve time 0.0225 comes at about 0.11
            // s of game time. There v is 1, so the colour is multiplied by 1.5.
            float v = _LightningIntensity.Evaluate(Time.time / _LightnintTimeScale);
            Shader.SetGlobalColor("_LightningColor", _LightningColor * (v * _LightningIntensityScale));
            // Normalising leaves only the direction, so the default (0, 0.5, 1) becomes about (0,
            // 0.447, 0.894). The three components must not all be zero, as that vector has no
            // direction.
            Vector3 dir = Vector3.Normalize(new Vector3(_LightningX, _LightningY, _LightningZ));
            Shader.SetGlobalVector("_LightningDir", new Vector4(dir, 0f));
        }
        else if (_IsLightningEnable)
        {
            // Only the keyword changes here; the lightning colour and direction globals keep their
            // last values until lightning is enabled again.
            _IsLightningEnable = false;
            Shader.DisableKeyword(LightningKeyword);
        }
    }

    private static Color LuminanceNormalised(Color c)
    {
        // Weighted brightness, used as the divisor so that the result has brightness 1 and keeps
        // its hue; c must not be black. For (0.3, 1, 0.7) l is about 0.757, giving roughly (0.40,
        // 1.32, 0.93), so a channel may exceed 1. Alpha is set to 1 whatever c holds.
        float l = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        return new Color(c.r / l, c.g / l, c.b / l, 1f);
    }
}
