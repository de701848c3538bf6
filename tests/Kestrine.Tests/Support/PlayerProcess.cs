using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Kestrine.Tests;

/// <summary>
/// The real player (the build's kestrine-player.dll) as a child process: its output lines are collected as they
/// come, so a test can wait for a line, kill the process at that moment, or wait for it to end.
/// </summary>
public sealed class PlayerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public static string Repository([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    public static string DemoPackage => Path.Combine(Repository(), "game");

    private static string PlayerDll
    {
        get
        {
            string configuration = typeof(PlayerProcess).Assembly.Location.Contains("/Release/") ? "Release" : "Debug";
            return Path.Combine(Repository(), "src", "Player", "bin", configuration, "net10.0", "kestrine-player.dll");
        }
    }

    public PlayerProcess(params string[] args) : this(new Dictionary<string, string>(), args)
    {
    }

    /// <summary>A player with extra environment variables (such as the GL driver's debug switches).</summary>
    public PlayerProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(PlayerDll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        start.Environment["KESTRINE_NO_DEVSERVER"] = "1";
        // The demo starts on its developer test page, which the tests were written against; a test of the
        // game's own start passes KESTRINE_DEMO_START=game.
        start.Environment["KESTRINE_DEMO_START"] = "testpage";
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    private void Add(string? line)
    {
        if (line == null)
            return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public List<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public string Output => string.Join("\n", Lines);

    /// <summary>Waits until <paramref name="count"/> lines contain <paramref name="text"/>; false when the process
    /// ends first or the time runs out.</summary>
    public bool WaitForLine(string text, int count = 1, int timeoutMs = 30000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        lock (_lines)
        {
            while (_lines.Count(l => l.Contains(text)) < count)
            {
                if (_process.HasExited || DateTime.UtcNow > deadline)
                    return false;
                Monitor.Wait(_lines, 50);
            }
            return true;
        }
    }

    public void Kill9() => _process.Kill(entireProcessTree: true);

    /// <summary>Waits for the end and returns the exit code (the output read to its end).</summary>
    public int WaitForExit(int timeoutMs = 60000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not end within " + timeoutMs + " ms; output:\n" + Output);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
