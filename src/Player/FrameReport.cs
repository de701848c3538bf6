using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Player;

/// <summary>
/// The player's frame report for measured runs: with KESTRINE_FRAME_REPORT set to a file, every frame's work
/// (from the host's begin of frame to its present, without the pacing sleep) and the managed bytes the main
/// thread allocated in it go to that file, with the process's resident memory and managed heap about once a
/// second. The main thread only fills a ring of numbers; a thread of the report's own formats and writes them,
/// so that the report adds no allocation to the frames it measures. Lines: "frame INDEX MICROSECONDS BYTES",
/// "memory SECONDS RESIDENT_BYTES HEAP_BYTES", and "end FRAMES LOST" when the run ends.
/// </summary>
public sealed class FrameReport : IFrameHost, IDisposable
{
    public const string Variable = "KESTRINE_FRAME_REPORT";
    private const int Ring = 1 << 16;

    private readonly IFrameHost _inner;
    private readonly StreamWriter _writer;
    private readonly Thread _thread;
    private readonly long[] _micros = new long[Ring], _bytes = new long[Ring];
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly ManualResetEventSlim _stop = new();
    private long _count, _written, _lost;
    private long _begin, _beginBytes;

    private FrameReport(IFrameHost inner, string path)
    {
        _inner = inner;
        _writer = new StreamWriter(path, append: false) { AutoFlush = false };
        _thread = new Thread(WriteLoop) { Name = "frame report", IsBackground = true };
        _thread.Start();
    }

    /// <summary>The report around <paramref name="host"/> when the environment asks for one, else null.</summary>
    public static FrameReport? FromEnvironment(IFrameHost host) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameReport(host, path) : null;

    public bool CloseRequested => _inner.CloseRequested;
    public bool Focused => _inner.Focused;
    public bool Minimized => _inner.Minimized;

    public void BeginFrame()
    {
        _beginBytes = GC.GetAllocatedBytesForCurrentThread();
        _begin = Stopwatch.GetTimestamp();
        _inner.BeginFrame();
    }

    public void Render() => _inner.Render();

    public void EndFrame()
    {
        _inner.EndFrame();
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _beginBytes;
        long index = _count;
        _micros[index % Ring] = (end - _begin) * 1_000_000 / Stopwatch.Frequency;
        _bytes[index % Ring] = bytes;
        Volatile.Write(ref _count, index + 1);
    }

    private void WriteLoop()
    {
        while (!_stop.Wait(1000))
            WriteOut();
        WriteOut();
    }

    private void WriteOut()
    {
        long count = Volatile.Read(ref _count);
        if (count - _written > Ring)
        {
            _lost += count - _written - Ring;
            _written = count - Ring;
        }
        for (; _written < count; _written++)
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {_written} {_micros[_written % Ring]} {_bytes[_written % Ring]}"));
        double seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory {seconds:F1} {Environment.WorkingSet} {GC.GetTotalMemory(false)}"));
        _writer.Flush();
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {_written} {_lost}"));
        _writer.Dispose();
        _stop.Dispose();
    }
}
