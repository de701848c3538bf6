/*
 * Profiles a script that mixes a slow function with a trivial one and reads the report as lines of
 * text.
 */
namespace Pelbrook.Tests;

/// <summary>The script profiler samples time per function name and reports the busiest first.</summary>
public sealed class ProfilerTests : LuaTest
{
    [Fact]
    public void The_report_names_the_function_that_took_the_time()
    {
        // spin loops until os.clock has advanced by the given seconds, so samples gather there,
        // while quick returns at once.
        Lua.DoString("""
            function spin(seconds)
                local stop = os.clock() + seconds
                local x = 0
                while os.clock() < stop do x = x + math.sin(x) end
                return x
            end
            function quick() return 1 end
            """);
        Lua.DoString("LuaProfiler.Start(1) spin(0.3) quick() LuaProfiler.Stop()");
        string report = Eval<string>("return LuaProfiler.Report(3)")!;
        string[] lines = report.Split('\n');
        Assert.StartsWith("LuaProfiler: ", lines[0]);
        Assert.Contains("spin", lines[1]);
        Assert.False(Eval<bool>("return LuaProfiler.IsRunning()"));
    }
}
