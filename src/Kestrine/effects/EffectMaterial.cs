using Engine;

namespace Kestrine;

/// <summary>Materials the effects make for themselves: never saved with a scene.</summary>
internal static class EffectMaterial
{
    /// <summary>A new material on the shader, or null when the shader is missing or the device cannot run it.</summary>
    public static Material? Create(Shader? shader) =>
        shader is { isSupported: true } ? new Material(shader) { objectFlags = ObjectFlags.DontSave } : null;
}
