namespace Engine;

/// <summary>Severity of a console log message, in the engine's traditional order.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
