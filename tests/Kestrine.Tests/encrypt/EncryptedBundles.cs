namespace Kestrine.Tests.Encrypt;

/// <summary>
/// Bundle-shaped random bytes for the decrypting paths. What the cipher gives is pinned by the golden
/// encrypted bundle (tests/Kestrine.Tests/Packer), not by a second copy of it here.
/// </summary>
internal static class EncryptedBundles
{
    /// <summary>Random bytes behind the marker "K" + four digits, with zeros scattered in (they exercise the key rule).</summary>
    public static byte[] Marked(int length, int seed)
    {
        var bytes = Random(length, seed);
        byte[] marker = "K9071"u8.ToArray();
        marker.AsSpan(0, Math.Min(5, length)).CopyTo(bytes);
        return bytes;
    }

    /// <summary>A plain bundle: the signature, then random bytes with zeros scattered in.</summary>
    public static byte[] Plain(int length, int seed)
    {
        var bytes = Random(length, seed);
        Corvel.encrypt.Encrypt.BundleSignature.AsSpan(0, Math.Min(5, length)).CopyTo(bytes);
        return bytes;
    }

    private static byte[] Random(int length, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[length];
        random.NextBytes(bytes);
        for (int i = 0; i < length; i += 1 + random.Next(6))
            bytes[i] = 0;
        return bytes;
    }
}
