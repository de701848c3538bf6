/*
 * Runs host-to-Lua scenarios in a child process, so a hang or crash there ends the child and not
 * the test run. Each test passes a scenario name and a time limit to ChildProcess.Run, then judges
 * only the returned Outcome.
 */
namespace Pelbrook.Tests;

/// <summary>Host calls into Lua that close the state under themselves or never return.</summary>
public sealed class CallLifetimeTests
{
    [Fact]
    public void A_close_asked_for_while_Lua_runs_waits_for_the_outermost_call()
    {
        ChildProcess.Outcome run = ChildProcess.Run("close-from-lua", TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        Assert.Contains("closed: True", run.Output);
        Assert.Contains("later calls: closed", run.Output);
    }

    [Fact]
    public void Calls_longer_than_the_time_limit_are_interrupted_with_a_Lua_error_and_its_traceback()
    {
        // In a child: without a working limit the loops never return.
        ChildProcess.Outcome run = ChildProcess.Run("time-limit", TimeSpan.FromSeconds(30));
        // Checked before the exit code, so an endless loop is reported as such.
        Assert.False(run.TimedOut, "the endless loop was not interrupted");
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        string[] lines = run.Output.Split('\n');
        foreach (string name in new[] { "spin", "nested" })
        {
            // Contains on an array needs an equal element, so this pins the whole line; the
            // traceback is matched by fragments.
            Assert.Contains(name + ": [string \"Limit.lua\"]:1: script call exceeded the time limit of 0.2 s", lines);
            Assert.Contains(lines, l => l.StartsWith(name + " traceback: stack traceback:") && l.Contains("Limit.lua\"]:1: in function"));
        }
        Assert.Contains("quick: 500500", lines);
    }
}
