using System.Numerics;

namespace Engine;

/// <summary>A scene or template file, read and checked, ready to be built into objects any number of times.</summary>
internal sealed class SceneFile
{
    public required string Name;
    public required string Path;
    public required List<ObjectEntry> Roots;
}

internal sealed class ObjectEntry
{
    public required string Name;
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public bool Rect;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public Vector2? AnchorMin, AnchorMax, Pivot, SizeDelta, AnchoredPosition;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<ObjectEntry> Children = new();
}

internal sealed class ComponentEntry
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<(SerializableMembers.Member Member, object? Value)> Values = new();
}
