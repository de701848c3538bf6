// Formats: the layouts of the files the packer writes and the engine and host read (asset bundles plain and
// encrypted, files.txt, the zip packs) and their checksum. Depends on nothing but the base library.

// The layout of an asset bundle file (written by AssetBundleWriter, read by AssetBundleTable and the
// engine's AssetBundle); every number is little-endian.
//
//   offset  size  field
//   0       5     signature "KBND1"
//   5       4     entry count N, signed 32-bit (0 or more)
//   9       ...   N table entries, each:
//                   2    name byte count, unsigned 16-bit
//                   n    name, UTF-8: a "/"-separated path without extension ("pictures/logo")
//                   1    kind (AssetKind)
//                   4    data offset from the start of the file, signed 32-bit
//                   4    data length, signed 32-bit
//   ...           the data of the entries, each inside the file
//   ...           anything after the last data is ignored (the packer appends the tail that keys its
//                 encrypted form there)
//
// Names are unique and compared ordinally. A bundle is read through a seekable view: the table at once,
// the data of an entry when it is first loaded.

namespace Kestrine.Formats;

/// <summary>The sizes and the signature of the asset bundle layout above.</summary>
public static class AssetBundleLayout
{
    public const int SignatureLength = 5;
    public const int HeaderLength = SignatureLength + 4;
    public const int EntryFixedLength = 2 + 1 + 4 + 4;

    public static ReadOnlySpan<byte> Signature => "KBND1"u8;
}
