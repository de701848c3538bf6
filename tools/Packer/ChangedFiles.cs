namespace Packer;

/// <summary>Writes a file only when its content differs, so that repeated packing leaves files (and their
/// times) alone.</summary>
public static class ChangedFiles
{
    /// <summary>True when the file was written.</summary>
    public static bool Write(string path, byte[] content)
    {
        if (File.Exists(path) && new FileInfo(path).Length == content.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(content))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, content);
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
