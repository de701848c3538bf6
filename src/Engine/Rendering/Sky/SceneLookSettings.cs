namespace Engine;

/// <summary>
/// Sets <see cref="SceneLook"/> for the scene it is in, when it is enabled: ambient light, fog, the sky (one
/// cube-map cross picture in <see cref="skyCross"/>, or six pictures in <see cref="skyFaces"/> in the order
/// +x, -x, +y, -y, +z, -z) and the shadow detail. A sky that cannot be made is reported and left out.
/// </summary>
public sealed class SceneLookSettings : Behaviour
{
    public bool ambientSet;
    public Color ambient = new(0.4f, 0.42f, 0.48f, 1f);
    public bool fog;
    public Color fogColor = new(0.6f, 0.7f, 0.8f, 1f);
    public float fogStart = 20f;
    public float fogEnd = 120f;
    public Texture2D? skyCross;
    public List<Texture2D> skyFaces = new();
    public ShadowDetail shadows = ShadowDetail.Medium;
    public float shadowDistance;
    public float shadowStrength = 0.7f;

    protected override void OnEnable() => Apply();

    /// <summary>Puts these values in <see cref="SceneLook"/> now.</summary>
    public void Apply()
    {
        SceneLook.ambientSet = ambientSet;
        SceneLook.ambient = ambient;
        SceneLook.fog = fog;
        SceneLook.fogColor = fogColor;
        SceneLook.fogStart = fogStart;
        SceneLook.fogEnd = fogEnd;
        SceneLook.shadows = shadows;
        SceneLook.shadowDistance = shadowDistance;
        SceneLook.shadowStrength = shadowStrength;
        try
        {
            if (skyCross != null)
                SceneLook.sky = SkyPictures.FromCross(skyCross);
            else if (skyFaces.Count == 6)
                SceneLook.sky = SkyPictures.FromFaces(skyFaces[0], skyFaces[1], skyFaces[2], skyFaces[3], skyFaces[4], skyFaces[5]);
            else if (skyFaces.Count > 0)
                ConsoleLog.LogWarning("scene look '" + sceneObject.name + "': " + skyFaces.Count + " sky faces given, six are needed (+x, -x, +y, -y, +z, -z); the sky is left as it was");
        }
        catch (ArgumentException e)
        {
            ConsoleLog.LogWarning("scene look '" + sceneObject.name + "': " + e.Message + "; the sky is left as it was");
        }
    }
}
