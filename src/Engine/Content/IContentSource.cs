namespace Engine;

/// <summary>Read access to the game package by package-relative path ("Scenes/InitScene.json").</summary>
public interface IContentSource
{
    /// <summary>The package as a user would name it (folder or archive path), for messages.</summary>
    string Location { get; }

    bool Exists(string path);

    /// <summary>The file's bytes, or null when the package has no such file.</summary>
    byte[]? ReadBytes(string path);
}
