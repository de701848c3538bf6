/*
 * Covers Lua functions turned into host callbacks, both directly as arguments and through
 * constructors such as System.Action_int. Several tests leave the callback in the static
 * Counter.stored and invoke it from C# afterwards, so it must outlive the chunk that created it.
 * The rest check argument errors, script errors crossing the boundary in both directions, and
 * results returned to host code.
 */
namespace Pelbrook.Tests;

/// <summary>Lua functions passed where host members expect callbacks, and the kinds' constructors.</summary>
public sealed class CallbackTests : LuaTest
{
    [Fact]
    public void A_function_becomes_a_callback_of_the_expected_kind()
    {
        // The script's boolean answer comes back as a number: 5 > 3 gives 1, 2 > 3 gives 0.
        Assert.Equal(1.0, Eval<double>("return Tests.Counter.CallBack(function(v) return v > 3 end, 5)"));
        Assert.Equal(0.0, Eval<double>("return Tests.Counter.CallBack(function(v) return v > 3 end, 2)"));
        Lua.DoString("Tests.Counter.Store(function(v) got = v * 10 end)");
        Counter.stored!(7);
        Assert.Equal(70.0, Lua.GetGlobal<double>("got"));
    }

    [Fact]
    public void A_kind_constructor_binds_an_optional_self_table()
    {
        // obj:add takes self as its first parameter, so the callback works only if the bound table
        // is passed ahead of the number: 1 + 4 + 5 = 10.
        Lua.DoString("""
            obj = { total = 1 }
            function obj:add(v) self.total = self.total + v end
            Tests.Counter.Store(System.Action_int(obj.add, obj))
            """);
        Counter.stored!(4);
        Counter.stored!(5);
        Assert.Equal(10.0, Eval<double>("return obj.total"));
        Assert.Equal(1.0, Eval<double>("return Tests.Counter.CallBack(Tests.Test(function(v) return v == 8 end), 8)"));
        Assert.Equal("function", Eval<string>("return type(System.Action)"));
    }

    [Fact]
    public void A_kind_constructor_checks_its_arguments()
    {
        Assert.EndsWith("invalid arguments to ctor method: System.Action_int.New", ErrorOf("System.Action_int(5)"));
        Assert.EndsWith("invalid arguments to ctor method: Tests.Test.New", ErrorOf("Tests.Test(function() end, 'self')"));
    }

    [Fact]
    public void A_script_error_in_a_callback_reaches_the_host_caller_and_the_state_survives()
    {
        Lua.DoString("Tests.Counter.Store(function(v) error('callback broke ' .. v) end)");
        // LuaMessage ends with the script's own text, while Message also carries the traceback.
        var e = Assert.Throws<LuaException>(() => Counter.stored!(3));
        Assert.EndsWith("callback broke 3", e.LuaMessage);
        Assert.Contains("stack traceback:", e.Message);
        // The same failure inside a host call made from Lua becomes a Lua error the script can catch.
        Assert.Equal("caught", Eval<string>(
            "local ok = pcall(Tests.Counter.CallBack, function() error('inner') end, 1) return ok and 'no' or 'caught'"));
        // An ordinary call after both failures shows that the state is still usable.
        Assert.Equal(4.0, Eval<double>("return Numbers.Twice(2)"));
    }

    [Fact]
    public void Host_code_calls_a_function_handle_with_values_and_gets_its_results()
    {
        // The results reach the script as a 1-based table, so r[1] is a + b and r[2] is c, which
        // keeps its string type.
        object?[] r = Lua.DoString("local r = Tests.Counter.Invoke(function(a, b, c) return a + b, c end, 2) return r[1], r[2]");
        Assert.Equal([3.5, "x"], r);
    }
}
