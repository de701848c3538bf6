/*
 * Boots a minimal `Game.lua` on the desktop and checks how the log reports the LuaJIT in use and
 * the optional modules that are absent.
 */
using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>What a boot says about the Lua runtime: which LuaJIT runs, and the optional modules it lacks, once.</summary>
public class BootLogTests
{
    [Fact]
    public void TheBootNamesItsLuaJitAndTheMissingOptionalModulesInOneInfoLineEach()
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", "function Start(driver) end\nfunction cshapeCallLua() end");
        boot.Configure("desktop");

        boot.Boot(() => boot.Lines().Any(l => l.Contains("LuaManager start 2")));

        string luajit = Assert.Single(boot.Lines(ConsoleMessageKind.Plain), l => l.StartsWith("LuaJIT loaded from /"));
        // The expected wording follows the loaded library's own flag, so the test holds for either
        // kind of LuaJIT.
        Assert.Contains(Pelbrook.LuaState.CompiledCodeChecksHooks ? "its compiled code checks hooks" : "does not check hooks", luajit);
        Assert.Single(boot.Lines(ConsoleMessageKind.Plain), l => l.StartsWith("optional native Lua modules not installed: pb, sproto.core, protobuf.c ("));
        // Absent optional modules are normal and must not also raise a warning.
        Assert.DoesNotContain(boot.Lines(ConsoleMessageKind.Warning), l => l.Contains("native library"));
    }
}
