/*
 * Distorts the camera's picture with a ripple whose distance is computed anew for each frame from
 * the time since the component was enabled. Without a material the frame is copied unchanged.
 */
using Engine;

namespace Kestrine;

/// <summary>A ripple over the screen that travels further the longer the component has been on.</summary>
public class WaterWaveEffect : ImageEffectBase
{
    public float distanceFactor = 60f;
    public float timeFactor = -30f;
    public float totalFactor = 1f;
    public float waveWidth = 0.3f;
    public float waveSpeed = 0.3f;
    private float waveStartTime;

    /// <summary>
    /// Enabling again restarts the ripple from distance zero.
    /// </summary>
    protected override void OnEnable() => waveStartTime = Time.time;

    public override void OnFrameImage(RenderTexture source, RenderTexture? destination)
    {
        Material? m = material;
        if (m == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        m.SetFloat("_distanceFactor", distanceFactor);
        m.SetFloat("_timeFactor", timeFactor);
        m.SetFloat("_totalFactor", totalFactor);
        m.SetFloat("_waveWidth", waveWidth);
        // Two seconds after enabling, at the default speed, this is 2 * 0.3 = 0.6; it grows
        // without a limit here.
        m.SetFloat("_curWaveDis", (Time.time - waveStartTime) * waveSpeed);
        Graphics.Blit(source, destination, m, 0);
    }
}
