using System.Numerics;

namespace Engine;

/// <summary>
/// Refusal of values that would poison the simulation (NaN, infinities): one error naming the object and what
/// was refused, and the world goes on with the value it had.
/// </summary>
internal static class PhysicsInput
{
    public static bool Accept(Component owner, string what, Vector3 value)
    {
        if (JitterMath.IsFinite(value))
            return true;
        Refuse(owner, what, value.ToString());
        return false;
    }

    public static bool Accept(Component owner, string what, float value)
    {
        if (float.IsFinite(value))
            return true;
        Refuse(owner, what, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    public static void Refuse(Component owner, string what, string value)
    {
        string name = owner._owner?.name ?? "(detached)";
        ConsoleLog.LogError("Physics: " + owner.GetType().Name + " on '" + name + "' refused " + what + " " + value +
            ": positions, sizes and forces must be finite numbers; the old value is kept");
    }
}
