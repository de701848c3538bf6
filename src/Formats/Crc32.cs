using System.Runtime.InteropServices;

namespace Kestrine.Formats;

/// <summary>
/// The checksum of zip entries and PNG chunks (CRC-32, IEEE polynomial). The base library's zip reader does
/// not verify it, so without this a damaged entry would unpack silently into a corrupt file. The runtime's own
/// compression library computes it with hardware help; a table version stands in when that library can't be
/// reached.
/// </summary>
public static unsafe class Crc32
{
    private static readonly uint[] Table = BuildTable();
    private static bool _nativeMissing;

    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
            return crc;
        if (!_nativeMissing)
        {
            try
            {
                fixed (byte* p = data)
                    return CompressionNative_Crc32(crc, p, data.Length);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }
        return UpdateManaged(crc, data);
    }

    /// <summary>The table version, also used when the native one is missing.</summary>
    public static uint UpdateManaged(uint crc, ReadOnlySpan<byte> data)
    {
        uint c = ~crc;
        foreach (byte b in data)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    [DllImport("libSystem.IO.Compression.Native")]
    private static extern uint CompressionNative_Crc32(uint crc, byte* buffer, int length);
}
