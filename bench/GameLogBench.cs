using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrine;

namespace Bench;

/// <summary>
/// Entries through the game log to a file, one flush per entry, beside a plain FileStream append and flush of
/// the same bytes. Entries per second are 1 / Mean; the Ratio column compares the two (target: the game log
/// at no more than 1.11 times the plain append's time, that is at least 0.9 of its rate). On a busy machine
/// the two run minutes apart under different load: compare runs made close together, and mind RatioSD.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64_000)]
public class GameLogBench
{
    private const string Message = "frame 1234 loaded scene InitScene with 17 objects in 3.25 ms";

    private string _folder = "";
    private GameLog _log = null!;
    private FileStream _plain = null!;
    private byte[] _entry = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kestrine-gamelog-bench", Guid.NewGuid().ToString("N"));
        _log = new GameLog(new LogWrite(LogOutputWay.FILE, _folder + "/log/"));
        Directory.CreateDirectory(_folder);
        OpenPlain();
        string trackInfo = typeof(GameLogBench).FullName + "-" + nameof(GameLogInfo) + "(): ";
        _entry = Encoding.UTF8.GetBytes(LogEntry.Format(GameLog.STR_INFO, DateTime.Now, trackInfo, Message) + Environment.NewLine);
    }

    // Keeps the disk from filling over a long run: the rolled log files and the plain file start afresh.
    [IterationCleanup]
    public void DropWrittenFiles()
    {
        string? current = _log.Writer?.CurrentFilePath;
        foreach (string file in Directory.GetFiles(_folder + "/log/"))
        {
            if (file != current)
                File.Delete(file);
        }
        _plain.Dispose();
        OpenPlain();
    }

    private void OpenPlain()
    {
        string path = Path.Combine(_folder, "plain.log");
        File.Delete(path);
        _plain = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.close();
        _log.StopListening();
        _plain.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PlainAppendAndFlush()
    {
        _plain.Write(_entry);
        _plain.Flush();
    }

    [Benchmark]
    public void GameLogInfo() => _log.Info(Message);
}
