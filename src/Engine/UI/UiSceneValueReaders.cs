using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.UI;

/// <summary>
/// Lets scene and template files set the UI's own value types: a padding is [left, right, top, bottom]; a
/// sprite may carry the border of a nine-slice picture, { "texture", "rect", "pivot", "border": [left,
/// bottom, right, top] } in pixels.
/// </summary>
internal static class UiSceneValueReaders
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "registers the UI's scene value readers before any scene file is read")]
    internal static void Register()
    {
        SceneValues.RegisterReader(typeof(RectOffset), ReadRectOffset);
        TakeOverSprites();
    }

    private static Func<JsonElement, object?>? _plainSprite;
    private static readonly Func<JsonElement, object?> ReadSpriteDelegate = ReadSprite;

    /// <summary>
    /// Takes over the sprite reader, keeping the plain one for sprites without a border. The rendering
    /// layer's initializer may run after this one and put its own back, so the first use of
    /// <see cref="Image"/> (after every initializer) tries again.
    /// </summary>
    internal static void TakeOverSprites()
    {
        Func<JsonElement, object?>? current = SceneValues.ReaderOf(typeof(Sprite));
        if (current == null || current == ReadSpriteDelegate)
            return;
        _plainSprite = current;
        SceneValues.RegisterReader(typeof(Sprite), ReadSpriteDelegate);
    }

    private static object? ReadSprite(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("border", out JsonElement b))
            return _plainSprite!(json);
        if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
            throw new FormatException("a sprite border is [left, bottom, right, top] in pixels, got " + b.GetRawText());
        var border = (Vector4)SceneValues.Read(b, typeof(Vector4))!;
        var plain = (Sprite)_plainSprite!(WithoutKey(json, "border"))!;
        try
        {
            return Sprite.Create(plain.texture, plain.rect, plain.normalizedPivot, plain.pixelsPerUnit, border);
        }
        catch (ArgumentException e)
        {
            throw new FormatException(e.Message);
        }
    }

    private static JsonElement WithoutKey(JsonElement json, string key)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (JsonProperty p in json.EnumerateObject())
            {
                if (p.Name != key)
                    p.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        using JsonDocument doc = JsonDocument.Parse(stream.ToArray());
        return doc.RootElement.Clone();
    }

    private static object ReadRectOffset(JsonElement json)
    {
        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 4)
            throw new FormatException("a padding is [left, right, top, bottom], got " + json.GetRawText());
        var v = new int[4];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
            v[i++] = (int)SceneValues.Read(e, typeof(int))!;
        // Order matters: [4, 8, 2, 6] gives left 4, right 8, top 2, bottom 6.
        return new RectOffset(v[0], v[1], v[2], v[3]);
    }
}
