using Kestrine.Formats;

namespace Packer;

/// <summary>Resource packs: every file of a folder in a zip, entries relative to the folder.</summary>
public static class FolderArchive
{
    public static byte[] OfFolder(string folder) =>
        PackageZip.Build(PackageFiles.Under(folder).Select(p => (p, Path.Combine(folder, p))));
}
