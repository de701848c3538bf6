using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;

namespace Kestrine;

/// <summary>
/// Lets scene files set what the effects hold: a shader by its lookup name ("MARLO/ImageEffect/WaterWave"),
/// any texture as a picture's package path, and small whole numbers such as <c>SceneData.objType</c>.
/// </summary>
internal static class EffectSceneValues
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "scene files may be read before any host code runs")]
    internal static void Register()
    {
        SceneValues.RegisterReader(typeof(Shader), ReadShader);
        SceneValues.RegisterReader(typeof(Texture), json => json.ValueKind == JsonValueKind.Null ? null : SceneValues.ReadTexture(json));
        SceneValues.RegisterReader(typeof(byte), json => json.TryGetByte(out byte b) ? b : throw new FormatException("expected a whole number 0 to 255"));
    }

    private static object? ReadShader(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => Shader.Find(json.GetString()!) ?? throw new FormatException("no shader \"" + json.GetString() + "\""),
        _ => throw new FormatException("expected a shader name"),
    };
}
