namespace Kestrine;

/// <summary>
/// The resource list "files.txt": one line per file, fields separated by "|" (path, md5, size). The path is
/// relative to both the package content folder and the data folder, with "/" separators; extraction uses only
/// the path.
/// </summary>
public static class ResourceList
{
    public const string FileName = "files.txt";
    public const char Separator = '|';

    /// <summary>The path field of a line; null for an empty (or blank) line, which names no file.</summary>
    public static string? PathOf(string line)
    {
        int end = line.IndexOf(Separator);
        string path = end < 0 ? line : line[..end];
        return string.IsNullOrWhiteSpace(path) ? null : path;
    }
}
