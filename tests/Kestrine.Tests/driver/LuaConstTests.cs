/*
 * Checks that LuaConst.openLuaSocket decides whether a booted Lua state has the socket classes,
 * and that a world reset turns the setting on. Game.lua records what it finds while it loads, so
 * the setting has to be written before Boot.
 */
using Engine;

namespace Kestrine.Tests.Driver;

public class LuaConstTests
{
    [Theory]
    [InlineData(true, "table")]
    [InlineData(false, "nil")]
    public void TheSocketSettingDecidesWhetherTheManagerOpensTheSocketModule(bool openLuaSocket, string seen)
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", """
            -- opening the socket core leaves no module behind, only the metatables of its socket classes
            socketModule = type(debug.getregistry()["tcp{master}"])
            cjsonModule = type(package.loaded["cjson"])
            function Start() end
            """);
        boot.Configure("desktop");
        LuaConst.openLuaSocket = openLuaSocket;

        boot.Boot(() => LuaManager.InstanceAlive);

        Assert.Equal(seen, boot.Lua.State!.DoString("return socketModule")[0]);
        // cjson is expected in both cases: the setting may affect the socket module alone.
        Assert.Equal("table", boot.Lua.State!.DoString("return cjsonModule")[0]);
    }

    [Fact]
    public void AWorldResetTurnsTheSocketSettingBackOn()
    {
        LuaConst.openLuaSocket = false;
        EngineLoop.ResetWorld();
        Assert.True(LuaConst.openLuaSocket);
    }
}
