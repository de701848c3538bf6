namespace Kestrine;

/// <summary>
/// A time-to-value curve through keys sorted by time, each span a cubic Hermite between its two keys'
/// values with the out slope of the first and the in slope of the second.
/// </summary>
public sealed class HermiteCurve
{
    private readonly CurveKey[] _keys;

    public HermiteCurve(CurveWrap wrap, params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.OrderBy(k => k.time).ToArray();
        this.wrap = wrap;
    }

    public CurveWrap wrap { get; set; }

    public IReadOnlyList<CurveKey> keys => _keys;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0f;
        float first = _keys[0].time, last = _keys[^1].time;
        if (wrap == CurveWrap.Loop && last > first && (time < first || time > last))
        {
            float span = last - first;
            time = first + (((time - first) % span) + span) % span;
        }
        if (time <= first)
            return _keys[0].value;
        if (time >= last)
            return _keys[^1].value;
        int i = 1;
        while (_keys[i].time < time)
            i++;
        CurveKey a = _keys[i - 1], b = _keys[i];
        float dt = b.time - a.time;
        float u = (time - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.value + (u3 - 2 * u2 + u) * dt * a.outTangent
             + (-2 * u3 + 3 * u2) * b.value + (u3 - u2) * dt * b.inTangent;
    }
}
