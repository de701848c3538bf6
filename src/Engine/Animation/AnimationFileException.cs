namespace Engine;

/// <summary>A clip or state machine file that cannot be read; the message names the file and the place in it.</summary>
public sealed class AnimationFileException : FormatException
{
    public AnimationFileException(string message) : base(message) { }
}
