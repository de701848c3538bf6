/*
 * Opens native Lua modules through Lua.OpenLibrary, first ones installed on the machine and then
 * ones that cannot be found. A call leaves its result on the Lua stack, the module or nil, and the
 * tests read or store it from there. NativeModules.SearchFolders is a static list shared by the
 * whole process, so the tests that change it restore it in a finally block.
 */
using Engine;
using Pelbrook.Native;

namespace Pelbrook.Tests;

/// <summary>Opening native Lua modules from the system's module folders, and modules that are not there.</summary>
public sealed class NativeModuleTests : LuaTest
{
    public NativeModuleTests() : base(start: false) { }

    [Fact]
    public void The_system_modules_open_and_work_from_scripts()
    {
        Assert.True(Lua.OpenLibrary("lpeg", "luaopen_lpeg"));
        Assert.True(Lua.OpenLibrary("bit", "luaopen_bit"));
        Assert.True(Lua.OpenLibrary("socket.core", "luaopen_socket_core"));
        // Keeps the _LOADED table under the next results: after each OpenLibrary the module is on
        // top and the table at -2, and SetField pops the module again. That entry is what lets
        // require('cjson') find it.
        Lua.PushRegistryField("_LOADED");
        Assert.True(Lua.OpenLibrary("cjson", "luaopen_cjson"));
        Lua.SetField(-2, "cjson");
        Assert.True(Lua.OpenLibrary("cjson.safe", "luaopen_cjson_safe"));
        Lua.SetField(-2, "cjson.safe");
        Lua.SetTop(0);

        Assert.Equal("{\"a\":[1,2]}", Eval<string>("return require('cjson').encode({ a = { 1, 2 } })"));
        Assert.Equal("nil", Eval<string>("return tostring(require('cjson.safe').decode('{broken'))"));
        // Two repeats of 'ab' match four characters, and lpeg returns the position after the
        // match, 5.
        Assert.Equal(5.0, Eval<double>("return lpeg.match(lpeg.P('ab') ^ 1, 'ababx')"));
        Assert.Equal(2.0, Eval<double>("return bit.band(6, 3)"));
        Assert.Equal("number", Eval<string>("return type(require('socket.core').gettime())"));
        Assert.Empty(LinesOf(ConsoleMessageKind.Warning));
    }

    [Fact]
    public void A_missing_module_gives_one_warning_naming_it_and_leaves_nil()
    {
        // Only an empty folder is searched, so the module is missing whatever the machine has installed.
        string empty = Directory.CreateTempSubdirectory("kestrine-nomodules-").FullName;
        // A copy is needed because the list itself is emptied in place below.
        var saved = NativeModules.SearchFolders.ToList();
        NativeModules.SearchFolders.Clear();
        NativeModules.SearchFolders.Add(empty);
        try
        {
            int top = Lua.GetTop();
            Assert.False(Lua.OpenLibrary("sproto.core", "luaopen_sproto_core"));
            // Failure also pushes one value, nil, so callers can pop one result either way.
            Assert.Equal(top + 1, Lua.GetTop());
            Assert.Equal(LuaApi.LUA_TNIL, Lua.TypeAt(-1));
            string warning = Assert.Single(LinesOf(ConsoleMessageKind.Warning));
            Assert.StartsWith("Lua native library sproto.core not found (luaopen_sproto_core)", warning);
            // A dotted name is tried as a nested path first, then as a library named by its first
            // part.
            Assert.Contains(Path.Combine(empty, "sproto", "core.so") + ", " + Path.Combine(empty, "sproto.so"), warning);
        }
        finally
        {
            NativeModules.SearchFolders.Clear();
            NativeModules.SearchFolders.AddRange(saved);
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void The_native_layer_is_not_part_of_the_binding_api()
    {
        var exported = typeof(LuaState).Assembly.GetExportedTypes().Where(t => t.Namespace == "Pelbrook.Native");
        Assert.Empty(exported);
    }

    [Fact]
    public void The_module_folders_are_configurable()
    {
        string folder = FixturePath("scripts");
        NativeModules.SearchFolders.Insert(0, folder);
        try
        {
            Assert.False(Lua.OpenLibrary("pb", "luaopen_pb"));
            Assert.Contains(Path.Combine(folder, "pb.so"), Assert.Single(LinesOf(ConsoleMessageKind.Warning)));
        }
        finally
        {
            // Undoes the insert by position, so nothing may add another folder in front meanwhile.
            NativeModules.SearchFolders.RemoveAt(0);
        }
    }
}
