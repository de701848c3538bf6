namespace Kestrine;

/// <summary>Picks the console of the system the player runs on.</summary>
public static class ConsoleTerminals
{
    public static IConsoleTerminal ForThisSystem()
    {
        if (OperatingSystem.IsWindows())
            return new WindowsConsoleTerminal();
        return new UnixTerminal();
    }
}
