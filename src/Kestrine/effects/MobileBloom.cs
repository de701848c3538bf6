using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// A quarter-size bloom with a colour mix, and a flash tint (<see cref="agonyTint"/>) that fades by 2.75 a
/// second and takes the alternative first pass while it is at least 0.5.
/// </summary>
public class MobileBloom : ImageEffectBase
{
    private RenderTextureFormat rtFormat = RenderTextureFormat.Default;
    public float intensity = 0.5f;
    public Color colorMix = Color.white;
    public float colorMixBlend = 0.25f;
    public float agonyTint;

    public override void OnFrameImage(RenderTexture source, RenderTexture? destination)
    {
        Material? m = material;
        agonyTint = Math.Clamp(agonyTint - 2.75f * Time.deltaTime, 0f, 1f);
        if (m == null || source.width < 4 || source.height < 4)
        {
            Graphics.Blit(source, destination);
            return;
        }
        RenderTexture a = RenderTexture.TakePooled(source.width / 4, source.height / 4, 0, rtFormat);
        RenderTexture b = RenderTexture.TakePooled(source.width / 4, source.height / 4, 0, rtFormat);
        m.SetColor("_ColorMix", colorMix);
        m.SetVector("_Parameter", new Vector4(colorMixBlend * 0.25f, 0f, 0f, 1f - intensity - agonyTint));
        Graphics.Blit(source, a, m, agonyTint >= 0.5f ? 5 : 1);
        Graphics.Blit(a, b, m, 2);
        Graphics.Blit(b, a, m, 3);
        m.SetTexture("_Bloom", a);
        Graphics.Blit(source, destination, m, 4);
        RenderTexture.ReturnPooled(a);
        RenderTexture.ReturnPooled(b);
    }
}
