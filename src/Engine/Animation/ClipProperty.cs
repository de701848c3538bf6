// Animation: clips (curves bound by path to properties, events), their files and glTF sources, the mixer that
// blends sampled clips into a pose, the state machine and the single-clip player, and the frame phase that runs
// them after Update and before LateUpdate. Uses Scene, Rendering (curves, materials, renderers), UI and Log.

namespace Engine;

/// <summary>What a clip track drives on the object its path names.</summary>
public enum ClipProperty
{
    /// <summary>The transform's local position (x, y, z).</summary>
    Position = 0,
    /// <summary>The transform's local rotation, keyed as quaternions and interpolated by slerp.</summary>
    Rotation = 1,
    /// <summary>The transform's local scale (x, y, z).</summary>
    Scale = 2,
    /// <summary>The object's active flag: on while the value is above 0.5, stepping at its keys.</summary>
    Active = 3,
    /// <summary>A colour of the renderer's own material, by property name (r, g, b, a).</summary>
    MaterialColor = 4,
    /// <summary>A float of the renderer's own material, by property name.</summary>
    MaterialFloat = 5,
    /// <summary>The colour of the UI graphic on the object (r, g, b, a).</summary>
    UiColor = 6,
    /// <summary>The size offset of the object's layout rectangle (width, height).</summary>
    UiSize = 7,
}

internal static class ClipProperties
{
    /// <summary>Floats a value of the property takes.</summary>
    public static int Width(ClipProperty property) => property switch
    {
        ClipProperty.Position or ClipProperty.Scale => 3,
        ClipProperty.Rotation or ClipProperty.MaterialColor or ClipProperty.UiColor => 4,
        ClipProperty.UiSize => 2,
        _ => 1,
    };

    /// <summary>The property's name in clip files.</summary>
    public static string FileName(ClipProperty property) => property switch
    {
        ClipProperty.Position => "position",
        ClipProperty.Rotation => "rotation",
        ClipProperty.Scale => "scale",
        ClipProperty.Active => "active",
        ClipProperty.MaterialColor => "materialColor",
        ClipProperty.MaterialFloat => "materialFloat",
        ClipProperty.UiColor => "uiColor",
        _ => "uiSize",
    };

    public static bool TryParse(string text, out ClipProperty property)
    {
        foreach (ClipProperty p in Enum.GetValues<ClipProperty>())
        {
            if (FileName(p) == text)
            {
                property = p;
                return true;
            }
        }
        property = default;
        return false;
    }
}
