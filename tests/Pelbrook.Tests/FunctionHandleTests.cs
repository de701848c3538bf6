/*
 * Covers the handles through which the host holds Lua functions and tables. GetFunction looks a
 * name up, caches the handle and logs a miss, and Call, Invoke and InvokeResult run the function
 * and convert values both ways. A handle stands for a slot in the Lua registry, given by
 * Reference, which is positive only while the handle is valid. The later tests follow that
 * lifetime through Dispose, release from another thread and closing of the state.
 */
using Engine;

namespace Pelbrook.Tests;

/// <summary>Function lookup with its cache and miss line, protected calls with tracebacks, handles and results.</summary>
public sealed class FunctionHandleTests : LuaTest
{
    [Fact]
    public void Lookups_are_cached_by_name_and_reach_into_tables()
    {
        Lua.DoString("function twice(x) return x * 2 end lib = { inner = { f = function() return 'deep' end } }");
        LuaFunction? f = Lua.GetFunction("twice");
        Assert.NotNull(f);
        Assert.Same(f, Lua.GetFunction("twice"));
        // A separately built string with equal characters must hit the same entry, so the cache
        // compares names by content and not by reference.
        Assert.Same(f, Lua.GetFunction(new string("twice".ToCharArray())));
        Assert.Equal([8.0], f!.Call([4]));
        Assert.Equal("deep", Lua.GetFunction("lib.inner.f")!.InvokeResult<string>());
    }

    [Fact]
    public void A_miss_is_logged_once_per_lookup_only_when_asked()
    {
        Assert.Null(Lua.GetFunction("missingOne"));
        Assert.Null(Lua.GetFunction("missingTwo", beLogMiss: false));
        Lua.DoString("notAFunction = 5");
        Assert.Null(Lua.GetFunction("notAFunction"));
        // Three lookups miss but only two lines appear, because missingTwo asked for silence. A
        // global that holds a non-function value counts as a miss too.
        Assert.Equal(["Lua function missingOne not exists", "Lua function notAFunction not exists"], LinesOf(ConsoleMessageKind.Warning));
    }

    [Fact]
    public void A_disposed_handle_is_invalid_and_the_next_lookup_fetches_a_new_one()
    {
        Lua.DoString("function f() return 1 end");
        LuaFunction f = Lua.GetFunction("f")!;
        Assert.True(f.Reference > 0);
        f.Dispose();
        Assert.True(f.Reference <= 0);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        LuaFunction again = Lua.GetFunction("f")!;
        // The cache must drop a disposed handle; otherwise every later lookup of this name would
        // return a dead one.
        Assert.NotSame(f, again);
        Assert.Equal(1, again.InvokeResult<int>());
    }

    [Fact]
    public void Errors_come_back_with_message_and_traceback()
    {
        // The search path has to be in place before DoFile, which names the script without folder
        // or extension.
        Lua.AddSearchPath(FixturePath("scripts", "broken"));
        Lua.DoFile("RaisesInside");
        var e = Assert.Throws<LuaException>(() => Lua.GetFunction("callDeep")!.Call());
        Assert.Equal("RaisesInside.lua:2: raised in deep", e.LuaMessage);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in function 'deep'", e.LuaTraceback);
        Assert.Contains("RaisesInside.lua:5:", e.LuaTraceback);
        // Message joins the two separate parts with a line break, so logging it alone shows both
        // the error and the traceback.
        Assert.StartsWith(e.LuaMessage + "\nstack traceback:", e.Message);
        // The stack is left as it was: the state keeps working.
        Assert.Equal(0, Lua.GetTop());
        Assert.Equal(3.0, Eval<double>("return 1 + 2"));
    }

    [Fact]
    public void Arguments_and_results_convert_by_type()
    {
        Lua.DoString("function echo(...) return ... end");
        LuaFunction echo = Lua.GetFunction("echo")!;
        var counter = new Counter(3);
        // Numbers come back by Lua's types: the int 1 and float 2.5 return as doubles, while the
        // long stays a long. The null in the middle must not cut the list short, hence the length
        // check of 7.
        object?[] r = echo.Call(1, 2.5f, true, "s", null, counter, 7L);
        Assert.Equal(7, r.Length);
        Assert.Equal(1.0, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal(true, r[2]);
        Assert.Equal("s", r[3]);
        Assert.Null(r[4]);
        Assert.Same(counter, r[5]);
        Assert.Equal(7L, r[6]);
        Assert.Equal(5, echo.InvokeResult<int, int>(5));
        Assert.Equal("x", echo.InvokeResult<string, string>("x"));
    }

    [Fact]
    public void Typed_calls_pass_their_values()
    {
        Lua.DoString("got = {} function take(...) got = { ... } end");
        LuaFunction take = Lua.GetFunction("take")!;
        take.Call(2, 0.5f);
        Assert.Equal("2 0.5", Eval<string>("return got[1] .. ' ' .. got[2]"));
        take.Call(4, true);
        Assert.Equal("4 true", Eval<string>("return got[1] .. ' ' .. tostring(got[2])"));
        // table.concat accepts only strings and numbers, so this also shows that the floats
        // arrived as Lua numbers; 2f joins as 2.
        take.Call(1, 2f, 3f);
        Assert.Equal("1 2 3", Eval<string>("return table.concat(got, ' ')"));
        take.Invoke(new Counter(9), "z");
        Assert.Equal("Counter(9) z", Eval<string>("return tostring(got[1]) .. ' ' .. got[2]"));
    }

    [Fact]
    public void Tables_are_read_through_handles_with_metatables_honoured()
    {
        LuaTable t = (LuaTable)Lua.DoString("return setmetatable({ a = 1 }, { __index = function(_, k) return k .. '!' end })")[0]!;
        Assert.Equal(1.0, t["a"]);
        // The table has no b, so the __index function answers with the key and an exclamation
        // mark.
        Assert.Equal("b!", t["b"]);
        t["c"] = "set";
        // c now exists in the table, so __index is not asked and the stored text comes back
        // instead of c!.
        Assert.Equal("set", t.Get<string>("c"));
        t.Dispose();
        Assert.True(t.Reference <= 0);
    }

    [Fact]
    public async Task A_handle_disposed_on_another_thread_is_released_on_the_main_thread()
    {
        Lua.DoString("function f() end");
        LuaFunction f = Lua.GetFunction("f")!;
        // Saved first, because Dispose clears Reference and the registry slot could not be found
        // afterwards.
        int reference = f.Reference;
        await Task.Run(f.Dispose);
        Assert.True(f.Reference <= 0);
        string slot = "return type(debug.getregistry()[" + reference + "])";
        // The handle is already invalid, but the slot still holds the function: a Lua state must
        // not be touched from a second thread, so the release waits for ReleaseDroppedObjects.
        Assert.Equal("function", Eval<string>(slot));
        Lua.ReleaseDroppedObjects();
        // Tested as not a function instead of nil, since a freed slot may be reused for
        // bookkeeping, as luaL_unref does.
        Assert.NotEqual("function", Eval<string>(slot));
    }

    [Fact]
    public void A_strict_global_table_does_not_turn_a_miss_into_an_error()
    {
        // This __index raises for each undefined global, so a lookup that let the error through
        // would throw here instead of returning null.
        Lua.DoString("function present() end setmetatable(_G, { __index = function(_, k) error('undefined global ' .. k, 2) end })");
        Assert.Null(Lua.GetFunction("absent"));
        Assert.Null(Lua.GetFunction("absent.inner"));
        Assert.NotNull(Lua.GetFunction("present"));
        // One warning for each absent name; the dotted one stops at its first part and still logs
        // just once.
        Assert.Equal(2, LinesOf(ConsoleMessageKind.Warning).Length);
    }

    [Fact]
    public void Handles_of_a_closed_state_are_invalid()
    {
        // A state of its own, so closing it leaves the inherited Lua state alone.
        var state = new LuaState();
        state.DoString("function f() end");
        LuaFunction f = state.GetFunction("f")!;
        state.Dispose();
        Assert.True(f.Reference <= 0);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Throws<ObjectDisposedException>(() => state.GetFunction("f"));
        // Disposing a handle after its state has closed must do nothing and not throw.
        f.Dispose();
    }
}
