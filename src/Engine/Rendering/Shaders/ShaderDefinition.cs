namespace Engine.Rendering;

/// <summary>What a shader file declares: name, properties, keywords and passes.</summary>
internal sealed record ShaderDefinition(string name, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<string> keywords, IReadOnlyList<ShaderPass> passes);
