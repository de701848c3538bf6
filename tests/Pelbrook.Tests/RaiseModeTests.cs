using Engine;
using Pelbrook.Native;

namespace Pelbrook.Tests;

/// <summary>How host functions come to raise their errors: the native trampoline or the Lua wrapper.</summary>
public sealed class RaiseModeTests : LuaTest
{
    [Fact]
    public void A_refused_executable_mapping_falls_back_to_the_Lua_side_raise_with_one_warning()
    {
        // A callback result of 0 counts as a refused mapping: Decide returns false and hands back
        // 0.
        Assert.False(HostTrampolines.Decide(null, () => 0, out nint chunk));
        Assert.Equal(0, chunk);
        string warning = Assert.Single(LinesOf(ConsoleMessageKind.Warning));
        Assert.StartsWith("cannot map executable memory for Lua host functions", warning);
    }

    [Fact]
    public void The_script_switch_chooses_the_Lua_side_raise_without_mapping()
    {
        // The false result alone would look like a refusal; the flag proves the callback was not
        // run.
        bool mapped = false;
        Assert.False(HostTrampolines.Decide("script", () => { mapped = true; return 0; }, out _));
        Assert.False(mapped);
        Assert.Empty(LinesOf(ConsoleMessageKind.Warning));
    }
}
