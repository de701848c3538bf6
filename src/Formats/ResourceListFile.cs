using System.Security.Cryptography;
using System.Text;

namespace Kestrine.Formats;

/// <summary>
/// The resource list "files.txt": UTF-8 text, one line "path|md5|size" per file, each line ended by "\n".
/// The path is relative to both the package content folder and the data folder, with "/" separators; the md5
/// is 32 lower-case hex digits of the file's content and the size its byte count. Extraction copies by the
/// path and checks each copy against the md5 and size of its line.
/// </summary>
public static class ResourceListFile
{
    public const string FileName = "files.txt";
    public const char Separator = '|';

    /// <summary>The list for the given files, in the order given: relative path and content.</summary>
    public static byte[] Build(IEnumerable<(string Path, byte[] Content)> files)
    {
        var text = new StringBuilder();
        foreach (var (path, content) in files)
        {
            text.Append(path).Append(Separator)
                .Append(Convert.ToHexStringLower(MD5.HashData(content))).Append(Separator)
                .Append(content.Length).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The md5 (lower-case hex) and size a line states for its file, or null when the line does not
    /// carry both in their form.</summary>
    public static (string Md5, long Size)? StatedContent(string line)
    {
        string[] fields = line.Split(Separator);
        if (fields.Length < 3 || fields[1].Length != 32 || !fields[1].All(Uri.IsHexDigit)
            || !long.TryParse(fields[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long size))
            return null;
        return (fields[1].ToLowerInvariant(), size);
    }

    /// <summary>The path field of a line; null for an empty (or blank) line, which names no file.</summary>
    public static string? PathOf(string line)
    {
        int end = line.IndexOf(Separator);
        string path = end < 0 ? line : line[..end];
        return string.IsNullOrWhiteSpace(path) ? null : path;
    }
}
