using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Lets scene and template files set sprites and fonts. A sprite is a picture's package path (the whole
/// picture, pivot at the centre) or { "texture": path, "rect": [x, y, w, h], "pivot": [x, y] }; a font is
/// "Default" or the package path of a .ttf file, which then falls back to the default chain.
/// </summary>
internal static class SceneValueReaders
{
    private static readonly Dictionary<string, Font> Fonts = new(StringComparer.Ordinal);

    // Scene files are read from whatever entry point comes first (player, tests, tools), so the readers of
    // the engine's drawing types must be in place as soon as the engine is loaded.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "registers the engine's own scene value readers before any scene file is read")]
    internal static void Register()
    {
        SceneValues.RegisterReader(typeof(Sprite), ReadSprite);
        SceneValues.RegisterReader(typeof(Font), ReadFont);
    }

    private static object? ReadSprite(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
            {
                Texture2D texture = SceneValues.ReadTexture(json);
                return Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            }
            case JsonValueKind.Object:
            {
                if (!json.TryGetProperty("texture", out JsonElement path))
                    throw new FormatException("a sprite object needs \"texture\": the package path of a picture");
                Texture2D texture = SceneValues.ReadTexture(path);
                Rect rect = json.TryGetProperty("rect", out JsonElement r)
                    ? (Rect)SceneValues.Read(r, typeof(Rect))!
                    : new Rect(0f, 0f, texture.width, texture.height);
                Vector2 pivot = json.TryGetProperty("pivot", out JsonElement p)
                    ? (Vector2)SceneValues.Read(p, typeof(Vector2))!
                    : new Vector2(0.5f, 0.5f);
                foreach (JsonProperty key in json.EnumerateObject())
                {
                    if (key.Name is not ("texture" or "rect" or "pivot"))
                        throw new FormatException("a sprite object has no key \"" + key.Name + "\" (texture, rect, pivot)");
                }
                try
                {
                    return Sprite.Create(texture, rect, pivot);
                }
                catch (ArgumentException e)
                {
                    throw new FormatException(e.Message);
                }
            }
            default:
                throw new FormatException("expected a sprite: a picture's package path or { \"texture\", \"rect\", \"pivot\" }");
        }
    }

    private static object? ReadFont(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.String)
            throw new FormatException("expected a font: \"Default\" or the package path of a .ttf file");
        string path = json.GetString()!;
        if (path == "Default")
            return Font.Default;
        lock (Fonts)
        {
            if (Fonts.TryGetValue(path, out Font? cached))
                return cached;
            byte[] bytes = Application.content.ReadBytes(path)
                ?? throw new FormatException("font '" + path + "' is missing from the package");
            TrueTypeFace face = TrueTypeFace.TryCreate(Path.GetFileName(path), bytes)
                ?? throw new FormatException("font '" + path + "' is not a single TrueType or OpenType font (collections cannot be read)");
            var chain = new List<IGlyphSource> { face };
            chain.AddRange(Font.Default.sources);
            var font = new Font(Path.GetFileNameWithoutExtension(path), chain);
            Fonts[path] = font;
            return font;
        }
    }
}
