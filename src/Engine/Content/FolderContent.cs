/*
 * Serves package files from a folder whose path is made absolute at construction.
 */
namespace Engine;

/// <summary>A package that is a folder on disk.</summary>
public sealed class FolderContent : IContentSource
{
    private readonly string _root;

    public FolderContent(string root) => _root = Path.GetFullPath(root);

    public string Location => _root;

    public bool Exists(string path) => File.Exists(Full(path));

    public byte[]? ReadBytes(string path)
    {
        string full = Full(path);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>
    /// Path.Combine drops the root before a rooted path, so leading slashes are trimmed.
    /// </summary>
    private string Full(string path) => Path.Combine(_root, path.TrimStart('/'));
}
