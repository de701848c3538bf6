using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// Hovers the object at <see cref="_Offset"/> above where it started and bobs it on each axis by a sine of the
/// time since the scene was loaded; the defaults bob ±1 unit at 2 radians per second.
/// </summary>
public class FloatAni : ShownWhileVisible
{
    public Vector3 _Amplitude = new(0f, 1f, 0f);
    public Vector3 _Speed = new(0f, 2f, 0f);
    public Vector3 _Offset = new(0f, 1f, 0f);
    private Vector3 _OriginalPos;

    protected override void Start() => _OriginalPos = transform.position;

    protected override void Update()
    {
        float t = Time.timeSinceLevelLoad;
        var bob = new Vector3(
            MathF.Sin(t * _Speed.X) * _Amplitude.X,
            MathF.Sin(t * _Speed.Y) * _Amplitude.Y,
            MathF.Sin(t * _Speed.Z) * _Amplitude.Z);
        transform.position = _OriginalPos + _Offset + bob;
    }
}
