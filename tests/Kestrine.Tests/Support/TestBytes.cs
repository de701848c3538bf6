namespace Kestrine.Tests;

internal static class TestBytes
{
    /// <summary>The same pseudo-random bytes for the same length and seed.</summary>
    public static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
