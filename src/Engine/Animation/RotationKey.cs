using System.Numerics;

namespace Engine;

/// <summary>One key of a rotation track: a rotation at a time.</summary>
public struct RotationKey
{
    public float time;
    public Quaternion value;

    public RotationKey(float time, Quaternion value)
    {
        this.time = time;
        this.value = value;
    }
}
