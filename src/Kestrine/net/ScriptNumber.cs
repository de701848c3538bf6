using System.Diagnostics.CodeAnalysis;

namespace Corvel.socket;

/// <summary>
/// Scripts hand every integer over as a Lua number (a double). The writers take the double and narrow it
/// here, so that the rule is the same for every caller: truncate toward zero to a 64-bit integer, then keep
/// the low bits of the target width.
/// </summary>
internal static class ScriptNumber
{
    // 2^63 as a double; every double in [-2^63, 2^63) truncates to a valid long.
    private const double TwoPow63 = 9223372036854775808.0;

    public static long TruncateToInt64(double value, string operation)
    {
        // Written so that NaN also fails the test.
        if (!(value >= -TwoPow63 && value < TwoPow63))
            ThrowOutOfRange(value, operation);
        return (long)value;
    }

    [DoesNotReturn]
    private static void ThrowOutOfRange(double value, string operation) =>
        throw new ArgumentException($"ByteArray.{operation}: {value} is not a number in the signed 64-bit range");
}
