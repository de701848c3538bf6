namespace Pelbrook.Tests;

[LuaExportList]
[LuaClass(typeof(Counter), Module = "Tests")]
[LuaClass(typeof(SpecialProbe), Module = "Tests.scene")]
[LuaClass(typeof(Probe), Module = "Tests.scene", Members = ["label", "hits", "spot", "Hit", "Make", "Kill", "New"])]
[LuaClass(typeof(Numbers), Module = "", FullName = "Global.Numbers")]
[LuaClass(typeof(Shade), Module = "Tests")]
[LuaClass(typeof(Gate), Module = "Tests")]
[LuaClass(typeof(StateCloser), Module = "Tests")]
[LuaCallback(typeof(Action<int>))]
[LuaCallback(typeof(Func<int, bool>), Module = "Tests", Name = "Test")]
[LuaCallback(typeof(Action))]
public static partial class TestExports
{
}
