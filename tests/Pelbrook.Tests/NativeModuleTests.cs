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
        Lua.PushRegistryField("_LOADED");
        Assert.True(Lua.OpenLibrary("cjson", "luaopen_cjson"));
        Lua.SetField(-2, "cjson");
        Assert.True(Lua.OpenLibrary("cjson.safe", "luaopen_cjson_safe"));
        Lua.SetField(-2, "cjson.safe");
        Lua.SetTop(0);

        Assert.Equal("{\"a\":[1,2]}", Eval<string>("return require('cjson').encode({ a = { 1, 2 } })"));
        Assert.Equal("nil", Eval<string>("return tostring(require('cjson.safe').decode('{broken'))"));
        Assert.Equal(5.0, Eval<double>("return lpeg.match(lpeg.P('ab') ^ 1, 'ababx')"));
        Assert.Equal(2.0, Eval<double>("return bit.band(6, 3)"));
        Assert.Equal("number", Eval<string>("return type(require('socket.core').gettime())"));
        Assert.Empty(LinesOf(LogType.Warning));
    }

    [Fact]
    public void A_missing_module_gives_one_warning_naming_it_and_leaves_nil()
    {
        int top = Lua.GetTop();
        Assert.False(Lua.OpenLibrary("sproto.core", "luaopen_sproto_core"));
        Assert.Equal(top + 1, Lua.GetTop());
        Assert.Equal(LuaApi.LUA_TNIL, Lua.TypeAt(-1));
        string warning = Assert.Single(LinesOf(LogType.Warning));
        Assert.StartsWith("Lua native library sproto.core not found", warning);
        Assert.Contains("sproto/core.so", warning);
    }

    [Fact]
    public void The_module_folders_are_configurable()
    {
        string folder = FixturePath("scripts");
        NativeModules.SearchFolders.Insert(0, folder);
        try
        {
            Assert.False(Lua.OpenLibrary("pb", "luaopen_pb"));
            Assert.Contains(Path.Combine(folder, "pb.so"), Assert.Single(LinesOf(LogType.Warning)));
        }
        finally
        {
            NativeModules.SearchFolders.RemoveAt(0);
        }
    }
}
