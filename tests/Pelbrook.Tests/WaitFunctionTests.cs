/*
 * Runs script coroutines against a hand-stepped engine loop and checks when each wait lets them go
 * on. Scripts append words to a global table through mark, and Steps joins them, so one string
 * shows both how far a coroutine got and in what order. Time passes only through Loop.Step, which
 * makes the number and length of the steps part of each expectation.
 */
using Engine;

namespace Pelbrook.Tests;

/// <summary>Script coroutines waiting on the engine's frame routines.</summary>
public sealed class WaitFunctionTests : LuaTest
{
    private readonly Gate _gate = new();

    public WaitFunctionTests()
    {
        // The base constructor has already started the state and reset the world, so the runner is
        // created in the fresh world.
        Lua.RegisterWaitFunctions(new SceneObject("runner").AttachComponent<Probe>());
        Lua.SetGlobal("gate", _gate);
        Lua.DoString("steps = {} function mark(s) steps[#steps + 1] = s end");
    }

    private string Steps => Eval<string>("return table.concat(steps, ' ')")!;

    [Fact]
    public void Each_wait_resumes_its_coroutine_at_its_point_of_the_frame()
    {
        Lua.DoString("""
            RunCoroutine(function(first)
                mark(first)
                WaitGameSeconds(0.1)
                mark('seconds')
                WaitFixedStep()
                mark('fixed')
                WaitFrameEnd()
                mark('end')
                Yield(gate)
                mark('gate')
                Yield(nil)
                mark('frame')
            end, 'start')
            """);
        Assert.Equal("start", Steps);
        // Four steps add up to 0.08 seconds, short of the 0.1 waited for; the next step of 0.03
        // brings 0.11 and releases it.
        for (int i = 0; i < 4; i++)
            Loop.Step(0.02f);
        Assert.Equal("start", Steps);
        Loop.Step(0.03f);
        Assert.Equal("start seconds", Steps);
        // One step passes both the fixed step and the frame end, so two words appear together; the
        // closed gate then holds through the following step.
        Loop.Step(0.02f);
        Assert.Equal("start seconds fixed end", Steps);
        Loop.Step(0.02f);
        Assert.Equal("start seconds fixed end", Steps);
        _gate.open = true;
        Loop.Step(0.02f);
        Assert.Equal("start seconds fixed end gate", Steps);
        // Yield(nil) began during the previous step, so its word needs one more.
        Loop.Step(0.02f);
        Assert.Equal("start seconds fixed end gate frame", Steps);
    }

    [Fact]
    public void A_stopped_coroutine_is_not_resumed()
    {
        Lua.DoString("co = RunCoroutine(function() WaitGameSeconds(0.01) mark('late') end) EndCoroutine(co)");
        // Together the steps cover 0.04 seconds, well past the 0.01 wait, so a coroutine still
        // alive would have marked "late".
        Loop.Step(0.02f);
        Loop.Step(0.02f);
        Assert.Equal("", Steps);
    }

    [Fact]
    public void An_error_after_a_wait_is_logged_with_the_coroutine_traceback()
    {
        Lua.DoString("RunCoroutine(function() Yield(nil) error('after the wait') end)");
        Loop.Step(0.02f);
        Loop.Step(0.02f);
        string logged = Assert.Single(LinesOf(ConsoleMessageKind.Exception));
        Assert.Contains("after the wait", logged);
        // The state still answers calls after the coroutine's error.
        Assert.Equal(2.0, Eval<double>("return Numbers.Twice(1)"));
    }

    [Fact]
    public void Waits_outside_a_coroutine_are_script_errors()
    {
        Assert.Contains("WaitGameSeconds must be called inside a coroutine", ErrorOf("WaitGameSeconds(1)"));
    }
}
