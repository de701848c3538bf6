/*
 * Raises errors in named chunks and checks the message and traceback that LuaException carries
 * back to the host.
 */
namespace Pelbrook.Tests;

/// <summary>What the traceback of an error shows, directly and across nested host calls.</summary>
public sealed class TracebackTests : LuaTest
{
    [Fact]
    public void The_traceback_starts_at_the_function_that_raised()
    {
        Lua.DoString("""
            function direct()
                local t = nil
                return t.field
            end
            """, "Direct.lua");
        var e = Assert.Throws<LuaException>(() => Lua.GetFunction("direct")!.Call());
        Assert.Contains("attempt to index local 't'", e.LuaMessage);
        Assert.Contains("Direct.lua\"]:3: in function", e.LuaTraceback);
    }

    [Fact]
    public void An_error_across_nested_host_calls_keeps_its_message_and_one_traceback()
    {
        // Each level is Lua -> host (Counter.Invoke) -> Lua.
        Lua.DoString("""
            function nest(n)
                if n == 0 then
                    error("at the bottom")
                end
                local r = Tests.Counter.Invoke(nest, n - 1)
                return r
            end
            """, "Nest.lua");
        // Counts down from 100 to 0, so the error passes through 100 host calls, none of which may
        // add its own prefix or traceback.
        var e = Assert.Throws<LuaException>(() => Lua.GetFunction("nest")!.Call(100));
        Assert.Equal("[string \"Nest.lua\"]:3: at the bottom", e.LuaMessage);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(e.Message, "stack traceback:"));
        Assert.True(e.LuaTraceback.Contains("Nest.lua\"]:5: in function"), e.LuaTraceback);
    }
}
