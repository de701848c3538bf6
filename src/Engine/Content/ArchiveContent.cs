using System.IO.Compression;

namespace Engine;

/// <summary>A package that is a zip archive (the android package). Entries are read under one lock.</summary>
public sealed class ArchiveContent : IContentSource, IDisposable
{
    private readonly object _lock = new();
    private ZipArchive? _zip;

    public ArchiveContent(string archivePath) => Location = Path.GetFullPath(archivePath);

    public string Location { get; }

    public bool Exists(string path)
    {
        lock (_lock)
            return Open().GetEntry(EntryName(path)) != null;
    }

    public byte[]? ReadBytes(string path)
    {
        lock (_lock)
        {
            ZipArchiveEntry? entry = Open().GetEntry(EntryName(path));
            if (entry == null)
                return null;
            using Stream s = entry.Open();
            var bytes = new byte[entry.Length];
            s.ReadExactly(bytes);
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _zip?.Dispose();
            _zip = null;
        }
    }

    /// <summary>Package paths name streaming assets as StreamingAssets/…; the archive keeps them in assets/.</summary>
    private static string EntryName(string path) => PackageArchive.EntryName(path.TrimStart('/'));

    private ZipArchive Open() => _zip ??= ZipFile.OpenRead(Location);
}
