namespace Engine.Rendering;

/// <summary>A property a shader declares, with the value a material has until it sets its own.</summary>
internal sealed record ShaderProperty(string name, int id, ShaderPropertyKind kind, ShaderValue defaultValue);
