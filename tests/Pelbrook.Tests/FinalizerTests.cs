/*
 * Runs scenarios that could bring down the whole process, such as finalizers entering the host at
 * awkward moments and traces compiled during host calls. Each therefore runs in a child process,
 * and the tests read its exit code, output and timeout flag.
 */
namespace Pelbrook.Tests;

/// <summary>Lua finalizers that call back into the host while the host is inside an allocating call.</summary>
public sealed class FinalizerTests
{
    [Fact]
    public void Finalizers_calling_host_functions_during_allocating_host_calls_do_not_abort_the_process()
    {
        ChildProcess.Outcome run = ChildProcess.Run("finalizers-call-host", TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        // The closing line proves that the scenario reached its end, which an exit code of 0 alone
        // would not.
        Assert.Contains("scenario ended", run.Output);
    }

    [Fact]
    public void Finalizers_that_raise_while_host_code_calls_the_Lua_API_give_Lua_errors_instead_of_a_panic()
    {
        ChildProcess.Outcome run = ChildProcess.Run("raising-finalizers", TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut);
        // Looked for before the exit code, so that a Lua panic is reported as such and not just as
        // a bad code.
        Assert.DoesNotContain("PANIC", run.Errors);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        Assert.Contains("caught: True", run.Output);
    }
}

/// <summary>Traces that start recording inside a call from the host, with the VM's trace-event handler installed.</summary>
public sealed class HotHostCallTests
{
    [Fact]
    public void A_pairs_loop_compiled_on_its_own_still_ends()
    {
        ChildProcess.Outcome run = ChildProcess.Run("hot-pairs", TimeSpan.FromSeconds(30));
        // A loop that never ends shows up as a timeout, while the count below catches one that
        // stops early or repeats entries.
        Assert.False(run.TimedOut, "the compiled pairs loop never ended");
        Assert.Contains("counted: 30000", run.Output);
    }

    [Fact]
    public void A_small_function_called_from_the_host_until_it_is_compiled_does_not_crash_the_process()
    {
        ChildProcess.Outcome run = ChildProcess.Run("hot-host-calls", TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
    }
}
