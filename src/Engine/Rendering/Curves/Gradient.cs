namespace Engine;

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

public enum GradientMode
{
    Blend = 0,
    /// <summary>Each key's colour holds up to the key's time.</summary>
    Fixed = 1,
}

/// <summary>
/// A colour over 0..1 from colour keys and alpha keys, each set blended (or stepped) on its own; outside
/// its keys a set holds the nearest key. Without keys the colour is opaque white.
/// </summary>
public sealed class Gradient : IOwnedByCopy
{
    private GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode { get; set; }

    public object CopyForNewOwner() => new Gradient { mode = mode, _colorKeys = _colorKeys, _alphaKeys = _alphaKeys };

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set
        {
            _colorKeys = (GradientColorKey[])value.Clone();
            Array.Sort(_colorKeys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set
        {
            _alphaKeys = (GradientAlphaKey[])value.Clone();
            Array.Sort(_alphaKeys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        Color c = Color.white;
        if (_colorKeys.Length > 0)
        {
            (int i, float t) = Find(_colorKeys, static k => k.time, time);
            c = t <= 0f ? _colorKeys[i].color : Color.Lerp(_colorKeys[i - 1].color, _colorKeys[i].color, t);
        }
        float alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            (int i, float t) = Find(_alphaKeys, static k => k.time, time);
            alpha = t <= 0f ? _alphaKeys[i].alpha : Maths.LerpUnclamped(_alphaKeys[i - 1].alpha, _alphaKeys[i].alpha, t);
        }
        return new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>The key at or after the time and how far the time is from the key before it (0: the key itself).</summary>
    private (int Index, float T) Find<TKey>(TKey[] keys, Func<TKey, float> timeOf, float time)
    {
        int count = keys.Length;
        if (time <= timeOf(keys[0]))
            return (0, 0f);
        for (int i = 1; i < count; i++)
        {
            float t1 = timeOf(keys[i]);
            if (time > t1)
                continue;
            if (mode == GradientMode.Fixed || t1 == time)
                return (i, 0f);
            float t0 = timeOf(keys[i - 1]);
            return (i, (time - t0) / (t1 - t0));
        }
        return (count - 1, 0f);
    }
}
