/*
 * Checks how a setting's value is accepted or refused, and which library paths the search lists
 * and in what order. Both tests hand their inputs over as arguments: a lookup function stands in
 * for the environment, and a throwaway folder tree stands in for the program and cache folders.
 * The second test compares whole candidate lists, so an extra, missing or swapped entry fails it.
 */
using Pelbrook.Native;

namespace Pelbrook.Tests;

/// <summary>The binding's environment settings: a value that is not accepted is refused with one line naming the accepted ones.</summary>
public sealed class SettingsTests
{
    [Theory]
    [InlineData("PELBROOK_MCODE", "bogus", "PELBROOK_MCODE=bogus is not understood: accepted default (")]
    [InlineData("PELBROOK_LUA_RAISE", "bogus", "PELBROOK_LUA_RAISE=bogus is not understood: accepted script (")]
    [InlineData("PELBROOK_LUAJIT", "/no/such/libluajit.so", "PELBROOK_LUAJIT=/no/such/libluajit.so is not understood: accepted system (")]
    [InlineData("PELBROOK_MCODE", "default", null)]
    [InlineData("PELBROOK_LUA_RAISE", "script", null)]
    [InlineData("PELBROOK_LUAJIT", "system", null)]
    public void Each_setting_takes_only_its_accepted_values(string name, string value, string? expected)
    {
        // Any name other than the one under test reads as unset, so a failing case points at that
        // setting alone.
        string? problem = LuaSettings.Problem(n => n == name ? value : null);
        if (expected == null)
            Assert.Null(problem);
        else
            Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void The_library_is_looked_for_beside_the_program_then_in_the_cache_then_by_its_system_name()
    {
        string root = Path.Combine(Path.GetTempPath(), "pelbrook-search-" + Guid.NewGuid().ToString("N"));
        string program = Path.Combine(root, "program"), cache = Path.Combine(root, "cache");
        try
        {
            Directory.CreateDirectory(program);
            Directory.CreateDirectory(Path.Combine(cache, "luajit-current"));
            string beside = Path.Combine(program, "libluajit-5.1.so.2"), built = Path.Combine(cache, "luajit-current", "libluajit-5.1.so.2");
            // An empty file is enough, because only the listed paths are compared.
            File.WriteAllText(built, "");
            string[] system = ["libluajit-5.1.so.2"];

            // The program folder has no library yet and the folder "none" is never created, so
            // neither adds a candidate.
            Assert.Equal([built, .. system], LuaLibrarySearch.Candidates(null, program, [cache, Path.Combine(root, "none")], system));
            File.WriteAllText(beside, "");
            Assert.Equal([beside, built, .. system], LuaLibrarySearch.Candidates(null, program, [cache], system));
            // Both files exist by now, yet "system" leaves them out and an explicit path replaces
            // the whole list.
            Assert.Equal(system, LuaLibrarySearch.Candidates("system", program, [cache], system));
            Assert.Equal(["/opt/lj.so"], LuaLibrarySearch.Candidates("/opt/lj.so", program, [cache], system));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
