/*
 * Checks that scripts cannot start a second boot, and that the Lua VM closes cleanly when a script
 * destroys the driver's object or closes the manager. Each test writes a `Game.lua` that does this
 * from `Start`, `cshapeCallLua` or an `UpdateBeat` handler, boots until the effect shows, then
 * steps more frames to catch late side effects. The results are read from the log, from Lua
 * globals and from the components left in the scene.
 */
using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>Scripts that add a second boot, start the entry script again or destroy the driver's object.</summary>
public class DriverLifetimeTests
{
    [Theory]
    [InlineData("driver:AttachComponent('Driver')", "a second Driver on Driver is refused")]
    [InlineData("Kestrine.LuaManager.instance:InitStart()", "LuaManager.InitStart is refused")]
    [InlineData("driver:AttachComponent('LuaManager'):InitStart()", "a second LuaManager on Driver is refused")]
    [InlineData("Engine.SceneObject.New('more'):AttachComponent('LuaManager'):InitStart()", "a second LuaManager on more is refused")]
    public void ASecondBootFromTheScriptsIsRefusedWithOneWarning(string secondBoot, string warning)
    {
        using var boot = new BootPackage();
        // With two dollar signs only double braces are filled in, so single braces would stay
        // plain Lua. `runs` survives a second run of the script in the same VM and would reach 2,
        // while `updates` starts again at 0.
        boot.WriteScript("Game.lua", $$"""
            runs = (runs or 0) + 1
            updates = 0
            function Start(driver) {{secondBoot}} end
            function cshapeCallLua(code, value) end
            UpdateBeat:Add(function() updates = updates + 1 end)
            """);
        boot.Configure("desktop");

        boot.Boot(() => LuaManager.InstanceAlive);
        for (int i = 0; i < 10; i++)
            boot.Loop.Step(1f / 30);

        Assert.Equal(1, boot.Number("runs"));
        // Ten steps must give exactly ten updates; a second looper driving the same event would
        // give more.
        Assert.Equal(10, boot.Number("updates"));
        Assert.Single(boot.Lines(), l => l.Contains("LuaManager start 2"));
        Assert.Single(boot.Lines(ConsoleMessageKind.Warning), l => l.Contains(warning));
        var driverObject = SceneObject.Find("Driver")!;
        Assert.Single(driverObject.FindComponents<Kestrine.Driver>());
        Assert.Single(driverObject.FindComponents<Pelbrook.LuaLooper>());
    }

    /// <summary>
    /// The object is destroyed once inside `Start` and once inside `cshapeCallLua` with code 1, so
    /// in both cases Lua is still running when its owner goes away.
    /// </summary>
    [Theory]
    [InlineData("function Start(driver) Engine.SceneObject.DestroyImmediate(driver); afterDestroy = true end\nfunction cshapeCallLua() end")]
    [InlineData("function Start(driver) d = driver end\nfunction cshapeCallLua(code) if code == 1 then Engine.SceneObject.DestroyImmediate(d); Kestrine.Util.Log('after destroy') end end")]
    public void DestroyingTheDriversObjectFromLuaClosesTheVmAfterTheCallReturns(string game)
    {
        using var boot = new BootPackage();
        boot.WriteScript("Game.lua", game);
        boot.Configure("desktop");

        boot.Boot(() => boot.Lines().Any(l => l.Contains("the Lua VM is closed")));
        for (int i = 0; i < 5; i++)
            boot.Loop.Step(1f / 30);

        string log = string.Join("\n", boot.Lines());
        Assert.False(LuaManager.InstanceAlive);
        // The static `instance` still refers to the manager after the destruction; only its state
        // is gone.
        Assert.Null(LuaManager.instance!.State);
        Assert.True(boot.Lines().Count(l => l.Contains("the Lua VM is closed")) == 1, log);
        // Frames after the close must not try to call script functions and log them as missing.
        Assert.False(boot.Lines().Any(l => l.Contains("funcName=") || l.Contains("not exists")), log);
        Assert.Empty(SceneObject.FindObjectsOfType<Pelbrook.LuaLooper>());
    }

    [Fact]
    public void AfterTheVmIsClosedTheSkippedCallsAreLoggedOnce()
    {
        using var boot = new BootPackage();
        // Only the VM is closed here, the driver's object remains, so later frames still reach a
        // manager without a state.
        boot.WriteScript("Game.lua", "function Start(driver) Kestrine.LuaManager.instance:Close() end\nfunction cshapeCallLua() end");
        boot.Configure("desktop");

        // The first condition also holds before any manager exists, so the start line is needed to
        // show that the boot really got that far.
        boot.Boot(() => LuaManager.instance?.State == null && boot.Lines().Any(l => l.Contains("LuaManager start 2")));
        for (int i = 0; i < 20; i++)
            boot.Loop.Step(1f / 30);

        // Twenty more frames must not repeat the message.
        Assert.Single(boot.Lines(), l => l.Contains("the Lua state is closed"));
    }

    [Fact]
    public void DestroyingTheDriversObjectFromALooperEventClosesTheVmOnceTheEventReturns()
    {
        using var boot = new BootPackage();
        // The handler clears `d` before destroying, so it acts only once, and the log call after
        // it shows whether the VM still runs until the handler ends.
        boot.WriteScript("Game.lua", """
            function Start(driver)
                d = driver
                UpdateBeat:Add(function()
                    if d then local x = d; d = nil; Engine.SceneObject.DestroyImmediate(x); Kestrine.Util.Log("after destroy") end
                end)
            end
            function cshapeCallLua() end
            """);
        boot.Configure("desktop");

        // Both are needed: the log line proves that the handler ran on past the destruction, the
        // second condition that the VM closed afterwards.
        boot.Boot(() => boot.Lines().Any(l => l.EndsWith("after destroy")) && !LuaManager.InstanceAlive);
        for (int i = 0; i < 5; i++)
            boot.Loop.Step(1f / 30);

        Assert.Contains(boot.Lines(), l => l.EndsWith("after destroy"));
        Assert.Null(LuaManager.instance!.State);
        Assert.Empty(SceneObject.FindObjectsOfType<Pelbrook.LuaLooper>());
        Assert.DoesNotContain(boot.Lines(), l => l.Contains("funcName=") || l.Contains("not exists"));
    }
}
