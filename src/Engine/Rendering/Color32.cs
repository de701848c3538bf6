/*
 * Holds a colour as four bytes, converts to and from Color through that type's byte methods, and
 * tints in int arithmetic, adding 127 before dividing by 255 to round: 128 by 128 gives 64, and
 * 255 leaves the other factor unchanged.
 */
namespace Engine;

/// <summary>A colour with 8-bit components, the form vertex colours take.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Implicit, so a Color can go straight into a vertex; ToBytes decides how components become
    /// bytes.
    /// </summary>
    public static implicit operator Color32(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    /// <summary>Component-wise product, as a tint applies to a vertex colour.</summary>
    public static Color32 operator *(Color32 x, Color32 y) =>
        new((byte)((x.r * y.r + 127) / 255), (byte)((x.g * y.g + 127) / 255), (byte)((x.b * y.b + 127) / 255), (byte)((x.a * y.a + 127) / 255));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each component fills its own eight bits, so unequal colours never share a hash; alpha from
    /// 128 up makes it negative.
    /// </summary>
    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
