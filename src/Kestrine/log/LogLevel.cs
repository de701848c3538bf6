namespace Kestrine;

/// <summary>Levels of the game log; <see cref="ALL"/> is only an argument of <see cref="GameLog.AddLevel(LogLevel)"/>.</summary>
public enum LogLevel
{
    DEBUG = 1,
    INFO = 2,
    WARIN = 3,
    ERROR = 4,
    EXCEPT = 5,
    ALL = 6,
}
