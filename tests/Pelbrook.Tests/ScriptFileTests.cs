/*
 * Runs script files and chunks through Lua.DoFile, Lua.DoString and require, and checks which file
 * is picked and how failures are worded. Search folders belong to the Lua state, which the base
 * class makes anew for each test and gives the base script folder first. The file loader is
 * process-wide instead, so the test that replaces it installs a plain one afterwards.
 */
namespace Pelbrook.Tests;

/// <summary>Search folders, running files and chunks, and require through the same loader.</summary>
public sealed class ScriptFileTests : LuaTest
{
    private static string Scripts(string folder) => FixturePath("scripts", folder);

    [Fact]
    public void Files_are_found_in_the_folders_in_the_order_they_were_added()
    {
        Lua.AddSearchPath(Scripts("first"));
        Lua.AddSearchPath(Scripts("second"));
        Assert.Equal("first", Lua.DoFile("Entry")[0]);
        // The extension is optional: both spellings reach the same file.
        Assert.Equal("first", Lua.DoFile("Entry.lua")[0]);
        Assert.Equal(12.0, Lua.DoFile("OnlySecond.lua")[0]);
    }

    [Fact]
    public void Require_uses_the_search_folders_and_loads_a_module_once()
    {
        Lua.AddSearchPath(Scripts("second"));
        // Dots in the module name become folder separators, so this loads lib/shapes.lua from the
        // second folder.
        Assert.Equal(20.0, Eval<double>("return require('lib.shapes').area(4, 5)"));
        // This is the second require in the same state; the count stays 1 because the loaded
        // module is reused rather than run again.
        Assert.Equal(1.0, Eval<double>("require('lib.shapes') return loadCount"));
    }

    [Fact]
    public void A_missing_file_names_itself_and_every_place_tried()
    {
        Lua.AddSearchPath(Scripts("first"));
        var e = Assert.Throws<LuaException>(() => Lua.DoFile("Game.lua"));
        string[] lines = e.LuaMessage.Split('\n');
        Assert.Equal("cannot open Game.lua: No such file or directory", lines[0]);
        // The base script folder is listed first because the LuaTest constructor added it before
        // this test's folder.
        Assert.Equal(
            [
                "\tno file '" + Path.Combine(BaseScriptFolder, "Game.lua") + "'",
                "\tno file '" + Path.Combine(Scripts("first"), "Game.lua") + "'",
            ],
            lines[1..]);
    }

    [Fact]
    public void A_missing_module_lists_the_binding_folders_among_the_places_tried()
    {
        Lua.AddSearchPath(Scripts("first"));
        string message = ErrorOf("require('no.such.module')");
        Assert.Contains("module 'no.such.module' not found", message);
        Assert.Contains("no file '" + Path.Combine(Scripts("first"), "no/such/module.lua") + "'", message);
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("lua/")]
    [InlineData("")]
    public void Only_full_paths_are_search_folders(string path)
    {
        var e = Assert.Throws<LuaException>(() => Lua.AddSearchPath(path));
        Assert.EndsWith("is not a full path", e.Message);
    }

    [Fact]
    public void Syntax_errors_in_files_and_in_required_modules_are_script_errors()
    {
        Lua.AddSearchPath(Scripts("broken"));
        var e = Assert.Throws<LuaException>(() => Lua.DoFile("SyntaxError"));
        // DoFile was given no extension, yet the message shows the completed file name.
        Assert.StartsWith("SyntaxError.lua:", e.LuaMessage);
        Assert.Contains("error loading module 'SyntaxError'", ErrorOf("require('SyntaxError')"));
    }

    [Fact]
    public void Chunks_run_under_their_chunk_name()
    {
        // With no name passed, DoString labels the chunk LuaState.cs; a second argument replaces
        // that label.
        Assert.StartsWith("[string \"LuaState.cs\"]:1:", ErrorOf("error('x')"));
        var e = Assert.Throws<LuaException>(() => Lua.DoString("error('y')", "named"));
        Assert.StartsWith("[string \"named\"]:1:", e.LuaMessage);
    }

    [Fact]
    public void The_installed_loader_reads_every_script()
    {
        // Constructing a loader installs it, which is why it is not passed to Lua anywhere.
        var loader = new CountingLoader();
        try
        {
            Lua.AddSearchPath(Scripts("second"));
            Lua.DoFile("OnlySecond");
            // The second entry comes from a require inside OnlySecond.lua, so modules are read by
            // the installed loader too.
            Assert.Equal(["OnlySecond.lua", "shapes.lua"], loader.Read.Select(p => Path.GetFileName(p)).ToArray());
        }
        finally
        {
            // Installs a plain loader over the counting one, which would otherwise stay in use.
            _ = new LuaFileLoader();
        }
    }

    private sealed class CountingLoader : LuaFileLoader
    {
        public readonly List<string> Read = new();

        public override byte[] ReadFile(string fullPath)
        {
            Read.Add(fullPath);
            return base.ReadFile(fullPath);
        }
    }
}
