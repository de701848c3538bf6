using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>A constant spin about the object's own axes, in degrees per second.</summary>
public class Rotate : ShownWhileVisible
{
    public Vector3 _RotateSpeed = new(0f, 0f, 180f);

    protected override void Update() => transform.Rotate(_RotateSpeed * Time.deltaTime);
}
