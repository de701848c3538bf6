using Kestrine.Formats;

namespace Kestrine;

/// <summary>The resource list "files.txt" as extraction reads it; its layout lives in <see cref="ResourceListFile"/>.</summary>
public static class ResourceList
{
    public const string FileName = ResourceListFile.FileName;
    public const char Separator = ResourceListFile.Separator;

    /// <summary>The path field of a line; null for an empty (or blank) line, which names no file.</summary>
    public static string? PathOf(string line) => ResourceListFile.PathOf(line);
}
