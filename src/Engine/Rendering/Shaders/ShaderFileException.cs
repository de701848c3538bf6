namespace Engine.Rendering;

/// <summary>A shader file that cannot be read: its message names the file and the fault.</summary>
public sealed class ShaderFileException : Exception
{
    public ShaderFileException(string message) : base(message) { }
}
