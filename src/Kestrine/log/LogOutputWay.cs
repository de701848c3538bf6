namespace Kestrine;

/// <summary>Where the log file writer sends its entries.</summary>
public enum LogOutputWay
{
    /// <summary>The engine console log only.</summary>
    CONSLE = 1,

    /// <summary>The dated log file only.</summary>
    FILE = 2,

    /// <summary>Both.</summary>
    ALL = 3,
}
