using System.Security.Cryptography;

namespace Packer.Bundles;

/// <summary>
/// Turns a plain asset bundle into the encrypted form that the host's Encrypt restores: the five signature
/// bytes become a marker ('K' and four digits), and the 50 to 99 bytes after them are combined with a
/// repeating key made of the key name and 8 bytes from the file's own tail, which stays as it is.
/// </summary>
public static class BundleEncryptor
{
    private const int HeadLength = 5;
    private const int KeyLength = 8;
    private const int RegionBase = 50;
    private const int TailDistance = 20;

    /// <summary>Shorter files are never decrypted from a path, so the encrypted form is padded to this.</summary>
    public const int MinimumLength = 200;

    /// <summary>The bundle, its key tail appended, encrypted with <paramref name="keyName"/>.</summary>
    public static byte[] Encrypt(byte[] plainBundle, string keyName)
    {
        if (plainBundle.Length < HeadLength)
            throw new PackerException("a bundle of " + plainBundle.Length + " bytes has no signature to replace");
        // The tail that keys the file: a digest of the bundle, so each bundle gets its own key bytes and
        // region length; the bundle format ignores bytes after its last entry.
        byte[] tail = SHA256.HashData(plainBundle);
        int length = Math.Max(plainBundle.Length + tail.Length, MinimumLength);
        var file = new byte[length];
        plainBundle.CopyTo(file, 0);
        tail.CopyTo(file, length - tail.Length);

        int keyOffset = KeyLength + file[length - TailDistance - 1] % KeyLength;
        int region = RegionBase + file[length - TailDistance - 2] % RegionBase;
        int keyStart = length - TailDistance - keyOffset;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(keyName);
        var key = new byte[name.Length + KeyLength];
        name.CopyTo(key, 0);
        for (int i = 0; i < KeyLength; i++)
        {
            byte b = file[keyStart + i];
            key[name.Length + i] = b != 0 ? b : unchecked((byte)(keyStart + i));
        }

        System.Text.Encoding.ASCII.GetBytes($"K{plainBundle.Length % 10000:D4}").CopyTo(file, 0);
        for (int j = 0; j < region; j++)
            file[HeadLength + j] ^= key[j % key.Length];
        return file;
    }
}
