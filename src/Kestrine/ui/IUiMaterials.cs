namespace Corvel.ui;

/// <summary>
/// What grey mode needs of the renderer's shaders and materials. Materials and shaders pass through as opaque
/// objects; a null material is the image's default UI material.
/// </summary>
public interface IUiMaterials
{
    /// <summary>The shader of that name, or null when the platform has none.</summary>
    object? FindShader(string name);

    /// <summary>Whether the material renders with the engine's default UI shader (compared by shader name).</summary>
    bool UsesDefaultUiShader(object? material);

    /// <summary>A new material with the textures and properties of <paramref name="material"/> and the given shader.</summary>
    object CopyWithShader(object? material, object shader);
}
