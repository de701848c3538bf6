using System.Numerics;

namespace Engine;

/// <summary>
/// One property of one object of a clip's hierarchy over time. The object is named by its path from the
/// animated object ("" is the animated object itself, "Hips/Spine" a grandchild). Rotations are keyed as
/// quaternions and slerped between keys (the short way round, so a turn past 180° needs a key between);
/// every other property has one <see cref="AnimationCurve"/> per float, and the active flag steps at its keys.
/// </summary>
public sealed class ClipTrack
{
    private readonly AnimationCurve[] _curves;
    private readonly RotationKey[] _rotations;

    /// <summary>A track of curves, one per float of the property (3 for a position, 1 for a material float…).</summary>
    public ClipTrack(string path, ClipProperty property, AnimationCurve[] curves, string? propertyName = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (property == ClipProperty.Rotation)
            throw new ArgumentException("a rotation track is made from rotation keys", nameof(property));
        if (curves.Length != ClipProperties.Width(property))
            throw new ArgumentException(ClipProperties.FileName(property) + " takes " + ClipProperties.Width(property) + " curves, got " + curves.Length, nameof(curves));
        this.path = path;
        this.property = property;
        this.propertyName = propertyName;
        _curves = curves;
        _rotations = [];
    }

    /// <summary>A rotation track; the keys are sorted by time.</summary>
    public ClipTrack(string path, RotationKey[] rotations)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.path = path;
        property = ClipProperty.Rotation;
        _rotations = (RotationKey[])rotations.Clone();
        Array.Sort(_rotations, static (a, b) => a.time.CompareTo(b.time));
        _curves = [];
    }

    public string path { get; }
    public ClipProperty property { get; }

    /// <summary>The material property a material track drives ("_Color"); null for other tracks.</summary>
    public string? propertyName { get; }

    public int width => ClipProperties.Width(property);

    /// <summary>The time of the last key.</summary>
    public float endTime
    {
        get
        {
            if (property == ClipProperty.Rotation)
                return _rotations.Length == 0 ? 0f : _rotations[^1].time;
            float end = 0f;
            foreach (AnimationCurve c in _curves)
                end = c.length == 0 ? end : MathF.Max(end, c[c.length - 1].time);
            return end;
        }
    }

    public AnimationCurve Curve(int index) => _curves[index];

    public ReadOnlySpan<RotationKey> rotations => _rotations;

    /// <summary>Writes the track's value at a clip time into <paramref name="value"/> (<see cref="width"/> floats).</summary>
    public void Sample(float time, Span<float> value)
    {
        switch (property)
        {
            case ClipProperty.Rotation:
                Quaternion q = SampleRotation(time);
                value[0] = q.X;
                value[1] = q.Y;
                value[2] = q.Z;
                value[3] = q.W;
                return;
            case ClipProperty.Active:
                value[0] = Step(_curves[0], time);
                return;
            default:
                for (int i = 0; i < _curves.Length; i++)
                    value[i] = _curves[i].Evaluate(time);
                return;
        }
    }

    public Quaternion SampleRotation(float time)
    {
        RotationKey[] keys = _rotations;
        int n = keys.Length;
        if (n == 0)
            return Quaternion.Identity;
        if (time <= keys[0].time)
            return keys[0].value;
        if (time >= keys[n - 1].time)
            return keys[n - 1].value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
                lo = mid;
            else
                hi = mid;
        }
        float span = keys[hi].time - keys[lo].time;
        float t = span > 0f ? (time - keys[lo].time) / span : 1f;
        // Slerp takes the shorter arc: neighbouring keys of opposite sign still turn the short way.
        return Quaternion.Slerp(keys[lo].value, keys[hi].value, t);
    }

    /// <summary>The value of the last key at or before the time (the first key's before it).</summary>
    private static float Step(AnimationCurve curve, float time)
    {
        int n = curve.length;
        if (n == 0)
            return 0f;
        float value = curve[0].value;
        for (int i = 1; i < n && curve[i].time <= time; i++)
            value = curve[i].value;
        return value;
    }
}
