using System.Collections.Concurrent;
using Engine;

namespace Kestrine.Tests.Log;

/// <summary>
/// A temporary log folder and a recorder of engine console messages. Other tests log to the same engine
/// console at the same time, so recorded messages are filtered by a marker unique to the test.
/// </summary>
internal sealed class LogFixture : IDisposable
{
    private readonly List<GameLog> _logs = new();
    private readonly List<LogWrite> _writers = new();
    private readonly ConcurrentQueue<(string Message, string Stack, ConsoleMessageKind Type)> _messages = new();

    public string Folder { get; }
    public string Marker { get; } = "mark" + Guid.NewGuid().ToString("N")[..12];
    public string Today { get; } = DateTime.Now.ToString("yyyyMMdd");

    /// <summary>The log folder as writers get it: ending in "/".</summary>
    public string LogDir => Folder + "/";

    public LogFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "kestrine-log-tests", Guid.NewGuid().ToString("N"));
        ConsoleLog.MessageReceivedThreaded += Record;
    }

    public string TodayFile(int number) => Path.Combine(Folder, "log_" + Today + "_" + number + ".log");

    /// <summary>A writer over the folder; a table of its own makes it behave as another process's writer.</summary>
    public LogWrite Writer(LogOutputWay way, Func<DateTime>? clock = null, LogFileTable? files = null)
    {
        var writer = new LogWrite(way, LogDir, clock, files: files);
        _writers.Add(writer);
        return writer;
    }

    public GameLog Log(LogOutputWay way)
    {
        var log = new GameLog(Writer(way));
        _logs.Add(log);
        return log;
    }

    /// <summary>Engine console messages that carry this test's marker.</summary>
    public List<(string Message, string Stack, ConsoleMessageKind Type)> Messages() =>
        _messages.Where(m => m.Message.Contains(Marker)).ToList();

    /// <summary>All engine console messages seen since the fixture was made.</summary>
    public List<(string Message, string Stack, ConsoleMessageKind Type)> AllMessages() => _messages.ToList();

    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static void MakeFile(string path, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        f.SetLength(length);
    }

    private void Record(string message, string stack, ConsoleMessageKind type) => _messages.Enqueue((message, stack, type));

    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= Record;
        foreach (var log in _logs)
            log.StopListening();
        foreach (var writer in _writers)
            writer.close();
        try
        {
            if (Directory.Exists(Folder))
                Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
