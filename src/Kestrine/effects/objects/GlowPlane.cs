using System.Globalization;
using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// A glow that grows and brightens as the player walks away from it: near the player it shrinks to
/// <see cref="minGlow"/> and dims, from about 2.86 units it has its placed size, and its tint rises with the
/// horizontal distance between <see cref="minGlow"/> and <see cref="maxGlow"/> times <see cref="glowColor"/>.
/// </summary>
public class GlowPlane : ShownWhileVisible
{
    private static readonly int TintColor = Shader.PropertyToID("_TintColor");

    public Transform? playerTransform;
    private Vector3 pos;
    private Vector3 scale;
    public float minGlow = 0.2f;
    public float maxGlow = 0.5f;
    public Color glowColor = Color.white;
    private Material? mat;
    // The distance's text is kept while the distance stays the same, so a standing player costs no allocation.
    private float _loggedDistance = float.NaN;
    private string _loggedDistanceText = "";

    protected override void Start()
    {
        playerTransform ??= SceneObject.FindWithTag("Player")?.transform;
        if (playerTransform == null)
            ConsoleLog.LogWarning("GlowPlane on " + name + " has no playerTransform and no object is tagged Player: it stays as placed.");
        pos = transform.position;
        scale = transform.localScale;
        mat = FindComponent<Renderer>()?.material;
        enabled = true;
    }

    protected override void Update()
    {
        if (playerTransform == null || playerTransform.IsDestroyed)
            return;
        Vector3 offset = pos - playerTransform.position;
        offset.Y = 0f;
        float d = offset.Length();
        ConsoleLog.Log("111111111");
        if (d != _loggedDistance)
        {
            _loggedDistance = d;
            _loggedDistanceText = d.ToString(CultureInfo.InvariantCulture);
        }
        ConsoleLog.Log(_loggedDistanceText);
        transform.localScale = Vector3.Lerp(new Vector3(minGlow), scale, Maths.Clamp01(d * 0.35f));
        mat?.SetColor(TintColor, glowColor * Maths.Clamp(d * 0.1f, minGlow, maxGlow));
    }
}
