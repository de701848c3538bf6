// Log: the engine console log, its message kinds and its listeners on the main thread and on any thread. Uses
// nothing else of the engine.

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>Receives one console message: its text, the stack text and its severity.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, ConsoleMessageKind type);

/// <summary>
/// The engine's developer log. Every message is mirrored to standard output with its level, raised at
/// once on <see cref="MessageReceivedThreaded"/> on the thread that logged it, and queued for
/// <see cref="MessageReceived"/>, which the frame loop delivers on the main thread.
/// </summary>
public static class ConsoleLog
{
    private static readonly ConcurrentQueue<(string Message, string Stack, ConsoleMessageKind Type)> Pending = new();
    private static readonly object MirrorLock = new();

    /// <summary>Raised on the main thread, from the frame loop, once per message.</summary>
    public static event LogMessageHandler? MessageReceived;

    /// <summary>Raised on the thread that logged, before the call returns.</summary>
    public static event LogMessageHandler? MessageReceivedThreaded;

    /// <summary>When false, messages are not written to standard output (tests that count lines).</summary>
    public static bool MirrorToStdout { get; set; } = true;

    public static void Log(object? message) => Write(ConsoleMessageKind.Plain, Text(message), CallerStack());
    public static void LogWarning(object? message) => Write(ConsoleMessageKind.Warning, Text(message), CallerStack());
    public static void LogError(object? message) => Write(ConsoleMessageKind.Error, Text(message), CallerStack());

    /// <summary>True while someone listens; without listeners no stack text is built and nothing is queued.</summary>
    public static bool HasListeners => MessageReceived != null || MessageReceivedThreaded != null;

    public static void LogException(Exception exception) =>
        Write(ConsoleMessageKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    /// <summary>Writes a message with an explicit severity and stack text.</summary>
    public static void Write(ConsoleMessageKind type, string message, string stackTrace)
    {
        message = LogLineLimit.Cut(message);
        stackTrace = LogLineLimit.Cut(stackTrace);
        if (MirrorToStdout)
        {
            lock (MirrorLock)
                MirrorLine(LevelTag(type), message);
        }
        try
        {
            MessageReceivedThreaded?.Invoke(message, stackTrace, type);
        }
        catch (Exception e)
        {
            // A failing listener must not break the code that logged.
            if (MirrorToStdout)
                lock (MirrorLock)
                    Console.Out.WriteLine("[Error] log listener failed: " + e.Message);
        }
        // Only listeners present when the message was written receive it, as with the threaded event.
        if (MessageReceived != null)
            Pending.Enqueue((message, stackTrace, type));
    }

    /// <summary>Delivers the queued messages to <see cref="MessageReceived"/>; called by the frame loop.</summary>
    public static void DispatchPending()
    {
        while (Pending.TryDequeue(out var m))
        {
            try
            {
                MessageReceived?.Invoke(m.Message, m.Stack, m.Type);
            }
            catch (Exception e)
            {
                if (MirrorToStdout)
                    lock (MirrorLock)
                        Console.Out.WriteLine("[Error] log listener failed: " + e.Message);
            }
        }
    }

    private static char[] _line = new char[256];

    // The line is joined in a buffer kept for it and written with one call: a line logged every frame allocates nothing.
    private static void MirrorLine(string tag, string message)
    {
        string newLine = Environment.NewLine;
        int length = tag.Length + message.Length + newLine.Length;
        if (_line.Length < length)
            _line = new char[Math.Max(length, _line.Length * 2)];
        tag.CopyTo(_line);
        message.CopyTo(_line.AsSpan(tag.Length));
        newLine.CopyTo(_line.AsSpan(tag.Length + message.Length));
        Console.Out.Write(_line, 0, length);
    }

    /// <summary>Drops queued messages without delivering them (a new engine run starts clean).</summary>
    public static void ClearPending() => Pending.Clear();

    public static string LevelTag(ConsoleMessageKind type) => type switch
    {
        ConsoleMessageKind.Error => "[Error] ",
        ConsoleMessageKind.Assertion => "[Assert] ",
        ConsoleMessageKind.Warning => "[Warning] ",
        ConsoleMessageKind.Exception => "[Exception] ",
        _ => "[Log] ",
    };

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string CallerStack() => HasListeners ? new StackTrace(2, false).ToString() : "";
}
