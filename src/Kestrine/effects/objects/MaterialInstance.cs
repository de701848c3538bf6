using System.Runtime.CompilerServices;
using Engine;

namespace Kestrine;

/// <summary>
/// A renderer's own copy of its material, made on first request and kept, so that changing it leaves the
/// other renderers that share the original alone.
/// </summary>
internal static class MaterialInstance
{
    private static readonly ConditionalWeakTable<Renderer, Material> Made = new();

    /// <summary>The renderer's own material, or null when it has none.</summary>
    public static Material? Of(Renderer renderer)
    {
        Material? current = renderer.sharedMaterial;
        if (current == null)
            return null;
        if (Made.TryGetValue(renderer, out Material? own) && ReferenceEquals(own, current))
            return own;
        own = new Material(current) { name = current.name + " (Instance)" };
        renderer.sharedMaterial = own;
        Made.AddOrUpdate(renderer, own);
        return own;
    }
}
