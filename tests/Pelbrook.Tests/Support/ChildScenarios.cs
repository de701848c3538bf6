using Engine;

namespace Pelbrook.Tests;

/// <summary>The scenarios <see cref="ChildProcess"/> runs; each exits 0 when it ends normally.</summary>
public static class ChildScenarios
{
    private static readonly Dictionary<string, Action<LuaState>> Scenarios = new()
    {
        // Finalizers that call a host function, run by the collection steps of allocating host calls.
        ["finalizers-call-host"] = lua => lua.DoString("""
            for i = 1, 100 do
                local p = newproxy(true)
                getmetatable(p).__gc = function() Numbers.Twice(i) end
            end
            for i = 1, 300000 do
                local c = Tests.Counter.New(i)
                local s = Tests.Counter.Version
            end
            """),
        // The host calls one small Lua function that makes a table with a metatable, many times in a row:
        // hot enough for the trace compiler to start recording inside the host's call.
        ["hot-host-calls"] = lua =>
        {
            lua.DoString("""
                local empty = { Update = function(self) end }
                function driver(counted) return setmetatable({}, { __index = empty }) end
                """);
            using LuaFunction driver = lua.GetFunction("driver")!;
            for (int i = 0; i < 2000; i++)
                driver.InvokeResult<bool, LuaTable>(false)!.Dispose();
        },
        // A value getter whose host code calls a script that collects garbage, read in a compiled loop that
        // holds a fresh table only the compiled code knows of.
        ["value-getter-calls-script"] = lua =>
        {
            ValueExports.Register(lua);
            lua.SetGlobal("h", new ValueHolder());
            lua.DoString("function makeSpot() collectgarbage() return { x = 4, y = 5, z = 6 } end h.source = makeSpot");
            string? ok = lua.DoString<string>("""
                local kept, ok = {}, true
                for i = 1, 400 do
                    local t = { i, i * 2 }
                    local p = h.fromScript
                    t[3] = p.x + p.y + p.z
                    kept[i] = t
                end
                for i = 1, 400 do
                    local t = kept[i]
                    ok = ok and t[1] == i and t[2] == i * 2 and t[3] == 15
                end
                return tostring(ok)
                """);
            if (ok != "true")
                throw new InvalidOperationException("the loop's tables lost their values");
        },
        // A script closes the state, directly and from inside a nested host -> Lua call, and goes on running.
        ["close-from-lua"] = lua =>
        {
            StateCloser.State = lua;
            lua.DoString("""
                Tests.Counter.Invoke(function()
                    Tests.StateCloser.Close()
                    local t = {}
                    for i = 1, 100000 do t[i] = { i } end
                end, 1)
                collectgarbage()
                local t = {}
                for i = 1, 100000 do t[i] = tostring(i) end
                """);
            Console.WriteLine("closed: " + lua.IsClosed);
            try
            {
                lua.DoString("return 1");
            }
            catch (ObjectDisposedException)
            {
                Console.WriteLine("later calls: closed");
            }
        },
        // Endless loops under a call time limit, directly and inside a nested host -> Lua call.
        ["time-limit"] = lua =>
        {
            lua.CallTimeLimit = TimeSpan.FromMilliseconds(200);
            lua.DoString("""
                function spin() while true do end end
                function nested() local r = Tests.Counter.Invoke(spin, 1) return r end
                function quick() local s = 0 for i = 1, 1000 do s = s + i end return s end
                """, "Limit.lua");
            foreach (string name in new[] { "spin", "nested" })
            {
                try
                {
                    lua.GetFunction(name)!.Call();
                    Console.WriteLine(name + ": returned");
                }
                catch (LuaException e)
                {
                    Console.WriteLine(name + ": " + e.LuaMessage);
                    Console.WriteLine(name + " traceback: " + e.LuaTraceback.Replace('\n', ' '));
                }
            }
            Console.WriteLine("quick: " + lua.GetFunction("quick")!.InvokeResult<int>());
        },
        // Each endless loop of EndlessLoops, with the compiler on, called straight from the host and from
        // inside the ways scripts have of catching errors; one line with the error and one with its traceback.
        ["endless-loops"] = lua =>
        {
            lua.CallTimeLimit = TimeSpan.FromMilliseconds(200);
            lua.DoString(EndlessLoops.Chunk, "Loops.lua");
            int runs = 0;
            foreach ((string loop, _) in EndlessLoops.Kinds)
            {
                foreach ((string context, string call) in EndlessLoops.Contexts)
                {
                    string run = "run" + ++runs;
                    lua.DoString("function " + run + "() " + call.Replace("LOOP", "loops." + loop) + " end", "Run.lua");
                    try
                    {
                        lua.GetFunction(run)!.Call();
                        Console.WriteLine(loop + "/" + context + ": returned");
                    }
                    catch (LuaException e)
                    {
                        Console.WriteLine(loop + "/" + context + ": " + e.LuaMessage);
                        Console.WriteLine(loop + "/" + context + " traceback: " + e.LuaTraceback.Replace('\n', ' '));
                    }
                }
            }
            Console.WriteLine("quick: " + lua.DoString<int>("local s = 0 for i = 1, 1000 do s = s + i end return s"));
        },
        // A pattern search that backtracks for hours inside one C function: the hook cannot run there, so the
        // call overruns its grace period and the handler hears of it once.
        // A pairs loop called from the host until its iteration is compiled as a trace of its own: with hook
        // checks compiled in, a LuaJIT that miscounts the check's instructions makes that trace loop for ever.
        ["hot-pairs"] = lua =>
        {
            lua.DoString("t = { a = 1, b = 2, c = 3, d = 4, 5, 6 } function count() local n = 0 for k, v in pairs(t) do n = n + 1 end return n end");
            using LuaFunction count = lua.GetFunction("count")!;
            int total = 0;
            for (int i = 0; i < 5000; i++)
                total += count.InvokeResult<int>();
            Console.WriteLine("counted: " + total);
        },
        // Finalizers that raise, collected while host code calls the Lua API: from host functions that
        // allocate (a new object's userdata, strings) and from the host pushing strings between its calls.
        ["raising-finalizers"] = lua =>
        {
            lua.DoString("""
                function litter(n)
                    for i = 1, n do getmetatable(newproxy(true)).__gc = function() error("a finalizer fails") end end
                end
                function work(text)
                    for i = 1, 2000 do local c = Tests.Counter.New(i) local s = Tests.Counter.Version end
                    return #text
                end
                """);
            using LuaFunction litter = lua.GetFunction("litter")!, work = lua.GetFunction("work")!;
            int caught = 0;
            for (int round = 0; round < 200; round++)
            {
                try
                {
                    litter.Call(200);
                    work.Call(new string('x', 1000) + round);
                }
                catch (LuaException e) when (e.LuaMessage.Contains("a finalizer fails"))
                {
                    caught++;
                }
            }
            try
            {
                litter.Call(500);
                lua.Collect();
            }
            catch (LuaException e) when (e.LuaMessage.Contains("a finalizer fails"))
            {
                caught++;
            }
            Console.WriteLine("caught: " + (caught > 0));
        },
        ["pattern-overrun"] = lua =>
        {
            LuaState.CallOverran += line =>
            {
                Console.WriteLine("overran: " + line);
                Console.Out.Flush();
                Environment.Exit(3);
            };
            lua.CallTimeLimit = TimeSpan.FromMilliseconds(200);
            lua.DoString("function search() return string.find(string.rep('a', 40), string.rep('a*', 14) .. 'b') end", "Pattern.lua");
            lua.GetFunction("search")!.Call();
        },
    };

    public static int Run(string name)
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        using var lua = new LuaState();
        TestExports.Register(lua);
        Scenarios[name](lua);
        Console.WriteLine("scenario ended");
        return 0;
    }
}
