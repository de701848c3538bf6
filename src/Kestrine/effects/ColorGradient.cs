/*
 * Finds a colour by scanning the keys in array order and blending the two around the position; the
 * keys must already be sorted by time, as nothing here sorts them.
 */
using Engine;

namespace Kestrine;

/// <summary>Colours along 0..1 between keys; a new one runs from white to white.</summary>
public sealed class ColorGradient
{
    public (float time, Color color)[] colorKeys { get; set; } = [(0f, Color.white), (1f, Color.white)];

    public Color Evaluate(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
            return Color.white;
        if (t <= keys[0].time)
            return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            // The previous key's time is below t here, so the divisor is above zero even when keys
            // share a time. Keys at 0.2 and 0.6 with t = 0.3 blend by 0.25.
            if (t <= keys[i].time)
                return Color.Lerp(keys[i - 1].color, keys[i].color, (t - keys[i - 1].time) / (keys[i].time - keys[i - 1].time));
        }
        return keys[^1].color;
    }
}
