// Content: the package's files as a folder or an archive, scene files and their value readers, the component
// registry and resource templates. Uses Scene, Platform, Math, Log and the rendering types it reads from scene
// files.

using System.Text;

namespace Engine;

/// <summary>
/// Content under the package's Resources/ folder, by path without extension ("loadingView/loadingGo").
/// Templates and pictures are read once and kept; a template is an inactive original that belongs to no
/// scene, to be copied with <see cref="SceneObject.Instantiate(SceneObject)"/>.
/// </summary>
public static class Resources
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".lua", ".bytes", ".csv", ".html", ".yaml"];
    private static readonly Dictionary<string, SceneObject?> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture2D?> Pictures = new(StringComparer.Ordinal);

    /// <summary>The template at Resources/&lt;path&gt;.json; null when absent. A bad file throws ContentException.</summary>
    public static SceneObject? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Templates.TryGetValue(path, out SceneObject? cached))
            return cached;
        SceneFile? file = SceneFileLoader.ReadTemplate(path);
        SceneObject? template = file == null ? null : SceneFileLoader.BuildDetached(file.Roots[0]);
        Templates[path] = template;
        return template;
    }

    /// <summary>The text of Resources/&lt;path&gt; with one of the text extensions (UTF-8); null when absent.</summary>
    public static string? LoadText(string path)
    {
        byte[]? bytes = LoadBytes(path);
        if (bytes == null)
            return null;
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    public static byte[]? LoadBytes(string path)
    {
        foreach (string ext in TextExtensions)
        {
            byte[]? bytes = Application.content.ReadBytes("Resources/" + path + ext);
            if (bytes != null)
                return bytes;
        }
        return Application.content.ReadBytes("Resources/" + path);
    }

    /// <summary>The picture Resources/&lt;path&gt;.png (or .jpg, .jpeg); null when absent or not a picture.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        foreach (string ext in PictureExtensions)
        {
            string file = "Resources/" + path + ext;
            if (Application.content.Exists(file))
                return LoadTextureFile(file);
        }
        return null;
    }

    /// <summary>A picture by its package path ("Resources/ui/bg.png"), decoded once.</summary>
    public static Texture2D? LoadTextureFile(string packagePath)
    {
        if (Pictures.TryGetValue(packagePath, out Texture2D? cached))
            return cached;
        byte[]? bytes = Application.content.ReadBytes(packagePath);
        Texture2D? texture = bytes == null ? null : Texture2D.Decode(bytes);
        if (texture != null)
            texture.name = Path.GetFileNameWithoutExtension(packagePath);
        Pictures[packagePath] = texture;
        return texture;
    }

    /// <summary>Forgets every template and picture read so far.</summary>
    public static void UnloadUnusedAssets() => ClearCache();

    internal static void ClearCache()
    {
        Templates.Clear();
        Pictures.Clear();
    }
}
