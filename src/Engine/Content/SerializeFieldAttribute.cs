namespace Engine;

/// <summary>Makes a non-public field of a component part of its saved state (scene files, copies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
