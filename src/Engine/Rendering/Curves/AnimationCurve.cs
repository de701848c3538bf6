// Curves: keyframed animation curves (cubic Hermite, wrap modes) and colour gradients, read from scene files.
// Plain math, no device.

namespace Engine;

/// <summary>
/// A value over time through keys sorted by time, each span between two keys a cubic Hermite segment from
/// the left key's out tangent to the right key's in tangent. Outside the keys the curve clamps, loops or
/// ping-pongs as its wrap modes say.
/// </summary>
public sealed class AnimationCurve : IOwnedByCopy
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public object CopyForNewOwner() => new AnimationCurve([.. _keys]) { preWrapMode = preWrapMode, postWrapMode = postWrapMode };

    /// <summary>A copy of the keys, in time order; setting sorts them.</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            _keys.AddRange(value);
            _keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;

    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>Adds a key in time order; returns its index, or -1 when a key has that time already.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time)
            i++;
        if (i < _keys.Count && _keys[i].time == key.time)
            return -1;
        _keys.Insert(i, key);
        return i;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at a time; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0)
            return 0f;
        if (n == 1)
            return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time;
        if (time < start)
            time = Wrap(time, start, end, preWrapMode);
        else if (time > end)
            time = Wrap(time, start, end, postWrapMode);
        if (time <= start)
            return _keys[0].value;
        if (time >= end)
            return _keys[n - 1].value;
        int right = 1;
        while (_keys[right].time < time)
            right++;
        return Hermite(_keys[right - 1], _keys[right], time);
    }

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float span = end - start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Maths.Repeat(time - start, span);
            case WrapMode.PingPong:
            {
                float t = Maths.Repeat(time - start, span * 2f);
                return start + (t > span ? span * 2f - t : t);
            }
            default:
                return Math.Clamp(time, start, end);
        }
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step with flat tangents from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
