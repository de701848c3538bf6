/*
 * Runs scenarios in child processes and judges them by exit code, printed lines and whether they
 * timed out, because a hang or crash would otherwise take the test run with it. The time-limit
 * tests expect one error line and one traceback line per script, in the form "name: message" and
 * "name traceback: ...". The names of loops and contexts come from EndlessLoops, so its keys and
 * the child's output must stay in step.
 */
namespace Pelbrook.Tests;

/// <summary>Host calls into Lua that close the state under themselves or never return.</summary>
public sealed class CallLifetimeTests
{
    [Fact]
    public void A_close_asked_for_while_Lua_runs_waits_for_the_outermost_call()
    {
        ChildProcess.Outcome run = ChildProcess.Run("close-from-lua", TimeSpan.FromSeconds(60));
        // The exit code is checked first so that a crash shows the child's error output rather
        // than a missing line.
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        Assert.Contains("closed: True", run.Output);
        Assert.Contains("later calls: closed", run.Output);
    }

    [Fact]
    public void Calls_longer_than_the_time_limit_are_interrupted_with_a_Lua_error_and_its_traceback()
    {
        // In a child: without a working limit the loops never return.
        ChildProcess.Outcome run = ChildProcess.Run("time-limit", TimeSpan.FromSeconds(30));
        Assert.False(run.TimedOut, "the endless loop was not interrupted");
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        string[] lines = run.Output.Split('\n');
        foreach (string name in new[] { "spin", "nested" })
        {
            // Contains on the array compares whole lines, so the message must match exactly,
            // position included; the traceback below is matched in part.
            Assert.Contains(name + ": [string \"Limit.lua\"]:1: script call exceeded the time limit of 0.2 s", lines);
            Assert.Contains(lines, l => l.StartsWith(name + " traceback: stack traceback:") && l.Contains("Limit.lua\"]:1: in function"));
        }
        Assert.Contains("quick: 500500", lines);
    }

    [Fact]
    public void Every_kind_of_endless_loop_ends_at_the_limit_with_the_looping_line_however_the_script_tries_to_catch_it()
    {
        ChildProcess.Outcome run = ChildProcess.Run("endless-loops", TimeSpan.FromSeconds(90));
        Assert.False(run.TimedOut, "a loop was not interrupted; output so far:\n" + run.Output);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        string[] lines = run.Output.Split('\n');
        // Failures are collected instead of asserted one by one, so a single run shows each loop
        // and context pair that went wrong.
        var wrong = new List<string>();
        foreach ((string loop, _) in EndlessLoops.Kinds)
        {
            // The error must point at the line that loops, not at the code that tried to catch it.
            string position = "[string \"Loops.lua\"]:" + EndlessLoops.LineOf(loop) + ":";
            foreach ((string context, _) in EndlessLoops.Contexts)
            {
                string key = loop + "/" + context;
                if (!lines.Contains(key + ": " + position + " script call exceeded the time limit of 0.2 s"))
                    wrong.Add(lines.FirstOrDefault(l => l.StartsWith(key + ": ")) ?? key + ": no line");
                else if (!lines.Any(l => l.StartsWith(key + " traceback: stack traceback:") && l.Contains(position + " in function")))
                    wrong.Add(lines.First(l => l.StartsWith(key + " traceback: ")));
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Contains("quick: 500500", lines);
    }

    [Fact]
    public void A_C_function_that_outruns_the_limit_and_its_grace_period_is_reported_once_to_the_handler()
    {
        ChildProcess.Outcome run = ChildProcess.Run("pattern-overrun", TimeSpan.FromSeconds(30));
        // Here the child is expected to end with code 3, unlike the other scenarios, which end
        // with 0.
        Assert.Equal(3, run.ExitCode);
        string line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("overran: "));
        // The limit of 0.2 s plus 1 s of grace gives about 1.2 s; the pattern accepts anything
        // from 1.0 up to, but not including, 2 s.
        Assert.Matches(@"^overran: the Lua call search has run for 1\.\d+ s, past its time limit of 0\.2 s and the grace period of 1 s: it cannot be interrupted", line);
    }
}
