// log: the game log, its levels and the dated, size-limited log files. Uses the engine's platform and console log.

using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace Kestrine;

/// <summary>
/// The host's leveled log. It keeps the set of levels let through, hands each accepted message to its file
/// writer with the name of the code that logged it, and listens to the engine console so that engine errors
/// and exceptions from any thread land in the log file too ("SYS_ERROR", "SYS_EXCEPT").
/// </summary>
/// <remarks>
/// The logging entry points take the caller's file and line from the compiler; they only serve to remember
/// the walked stack frame per call site. Callers never pass them.
/// </remarks>
public class GameLog
{
    public const string STR_DEBUG = "DEBUG";
    public const string STR_INFO = "INFO";
    public const string STR_WARIN = "WARNING";
    public const string STR_ERROR = "ERROR";
    public const string STR_EXCEPT = "EXCEPT";

    private const string SplatTextureNoise = "Failed to get pixels of splat texture";

    private readonly LogWrite? logWrite;
    // One bit per enabled level (bit 1 DEBUG … bit 5 EXCEPT). Changed under its lock and read on any thread
    // without it: a single int, so a test of it sees one whole state. The lock is never held across a call
    // of the writer.
    private readonly object _levelLock = new();
    private volatile int _levels;

    /// <summary>The shared game log; set by the boot driver on a phone, none on desktop.</summary>
    public static GameLog? instance;

    public GameLog(LogOutputWay outputWay)
    {
        AddEveryLevel();
        logWrite = new LogWrite(outputWay);
        ConsoleLog.MessageReceivedThreaded += ProcessExceptionReport;
    }

    /// <summary>A log over a writer made by the caller (tests and tools choose its folder).</summary>
    internal GameLog(LogWrite writer)
    {
        AddEveryLevel();
        logWrite = writer;
        ConsoleLog.MessageReceivedThreaded += ProcessExceptionReport;
    }

    /// <summary>The writer's output way; <see cref="LogOutputWay.CONSLE"/> when there is no writer.</summary>
    public LogOutputWay outputWay
    {
        get => logWrite?.outputWay ?? LogOutputWay.CONSLE;
        set
        {
            if (logWrite != null)
                logWrite.outputWay = value;
        }
    }

    internal LogWrite? Writer => logWrite;

    public void AddLevel(LogLevel level)
    {
        if (level == LogLevel.ALL)
            AddEveryLevel();
        else
            Add((int)level);
    }

    /// <summary>Enables the level with this exact (case-sensitive) text; any other text does nothing.</summary>
    public void AddLevel(string? strLevel)
    {
        if (string.IsNullOrEmpty(strLevel))
            return;
        int level = strLevel switch
        {
            STR_INFO => 2,
            STR_DEBUG => 1,
            STR_WARIN => 3,
            STR_ERROR => 4,
            STR_EXCEPT => 5,
            _ => 0,
        };
        if (level != 0)
            Add(level);
    }

    /// <summary>Disables every level: nothing is written, engine reports included, until one is added.</summary>
    public void Clear()
    {
        lock (_levelLock)
            _levels = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Debug(string log, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(1, log) && logWrite != null)
            logWrite.write(TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine), STR_DEBUG, log);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Info(string log, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(2, log) && logWrite != null)
            logWrite.write(TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine), STR_INFO, log);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Warin(string log, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(3, log) && logWrite != null)
            logWrite.write(TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine), STR_WARIN, log);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string log, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(4, log) && logWrite != null)
            logWrite.write(TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine), STR_ERROR, log);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Except(Exception ex, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(5, "-"))
            Write(5, STR_EXCEPT, "message:" + ex.Message + "\nreason:" + ex.StackTrace,
                TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine));
    }

    /// <summary>Logs at any level; the track info names the method two calls above the direct caller.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Write(int logLevel, string log, Exception? ex = null)
    {
        string strLevel = logLevel switch
        {
            1 => STR_DEBUG,
            2 => STR_INFO,
            3 => STR_WARIN,
            4 => STR_ERROR,
            5 => STR_EXCEPT,
            _ => "",
        };
        if (ex != null)
            log = log + "\nmessage:" + ex.Message + "\nreason:" + ex.StackTrace;
        if (Wanted(logLevel, log))
            Write(logLevel, strLevel, log, GetStackInfo(4, null, 0));
    }

    /// <summary>Logs with a level text chosen by the caller.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void SysLogWrite(int leve, string strLevel, string log, [CallerFilePath] string callerFile = "",
        [CallerLineNumber] int callerLine = 0)
    {
        if (Wanted(leve, log))
            Write(leve, strLevel, log, TrackInfo.Known(callerFile, callerLine) ?? GetStackInfo(2, callerFile, callerLine));
    }

    public void close() => logWrite?.close();

    /// <summary>
    /// The engine's console listener, on whichever thread logged: errors and exceptions become "SYS_ERROR" and
    /// "SYS_EXCEPT" entries, everything else is ignored.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void ProcessExceptionReport(string message, string stackTrace, ConsoleMessageKind type)
    {
        if (message.Contains(SplatTextureNoise, StringComparison.Ordinal))
            return;
        LogLevel level;
        if (type == ConsoleMessageKind.Error)
            level = LogLevel.ERROR;
        else if (type == ConsoleMessageKind.Exception)
            level = LogLevel.EXCEPT;
        else
            return;
        if (!IsEnabled((int)level))
            return;
        string text = "message:" + message + "\nreason:" + stackTrace;
        Write((int)level, "SYS_" + level, text, GetStackInfo(2, null, 0));
    }

    /// <summary>Stops hearing the engine console (tests drop their logs with it).</summary>
    internal void StopListening() => ConsoleLog.MessageReceivedThreaded -= ProcessExceptionReport;

    private void AddEveryLevel()
    {
        for (int level = 1; level <= 5; level++)
            Add(level);
    }

    private void Add(int level)
    {
        lock (_levelLock)
        {
            if (level is > 0 and < 32)
                _levels |= 1 << level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsEnabled(int level) => (uint)level < 32 && (_levels & (1 << level)) != 0;

    // Spares the stack walk for messages the writer would drop anyway.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Wanted(int level, string? log) => !string.IsNullOrEmpty(log) && IsEnabled(level);

    /// <summary>The path to the writer of the entry points that pass a level number or a level text.</summary>
    private void Write(int leve, string strLevel, string log, string trackInfo)
    {
        if (IsEnabled(leve))
            logWrite?.write(trackInfo, strLevel, log);
    }

    /// <summary>
    /// The track info of the frame at <paramref name="index"/>, this method being depth 0 (the logging entry
    /// point 1, its caller 2). A call site's first walk is remembered.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string GetStackInfo(int index, string? callerFile, int callerLine)
    {
        if (string.IsNullOrEmpty(callerFile))
            return TrackInfo.Describe(new StackFrame(index, false).GetMethod());
        if (TrackInfo.TryGetKnown(callerFile, callerLine, out string? known))
            return known;
        string info = TrackInfo.Describe(new StackFrame(index, false).GetMethod());
        TrackInfo.Remember(callerFile, callerLine, info);
        return info;
    }
}
