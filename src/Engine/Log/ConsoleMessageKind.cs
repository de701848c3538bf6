namespace Engine;

/// <summary>Severity of a console log message, in the engine's traditional order.</summary>
public enum ConsoleMessageKind
{
    Error = 0,
    Assertion = 1,
    Warning = 2,
    Plain = 3,
    Exception = 4,
}
