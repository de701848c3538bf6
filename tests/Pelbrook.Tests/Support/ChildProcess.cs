using System.Diagnostics;

namespace Pelbrook.Tests;

/// <summary>
/// Runs a scenario of <see cref="ChildScenarios"/> in a process of its own, for faults that abort or hang
/// the process: the test sees the exit code and the output instead of losing the test run.
/// </summary>
public static class ChildProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors, bool TimedOut);

    public static Outcome Run(string scenario, TimeSpan timeout)
    {
        string assembly = typeof(ChildProcess).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string arg in new[] { "exec", assembly, "--child", scenario })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return new Outcome(exited ? process.ExitCode : -1, output.Result, errors.Result, !exited);
    }

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child")
            return ChildScenarios.Run(args[1]);
        Console.Error.WriteLine("usage: --child <scenario>");
        return 2;
    }
}
