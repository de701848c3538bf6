using System.Runtime.CompilerServices;
using Engine;

namespace Kestrine;

/// <summary>The host log: the shared game log when it exists at the moment of the call, else the engine console.</summary>
public partial class Util
{
    // Not inlined: the game log names the calling method in each line.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(string str)
    {
        var log = GameLog.instance;
        if (log != null)
            log.Info(str);
        else
            ConsoleLog.Log(str);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(string str)
    {
        var log = GameLog.instance;
        if (log != null)
            log.Warin(str);
        else
            ConsoleLog.LogWarning(str);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string str)
    {
        var log = GameLog.instance;
        if (log != null)
            log.Error(str);
        else
            ConsoleLog.LogError(str);
    }
}
