namespace Pelbrook;

/// <summary>
/// The binding's own classes for scripts, in the global module: the log facility <c>LuaLog</c>. (The script
/// profiler, <c>LuaProfiler</c>, is Lua code of the runtime, as it samples the VM itself.)
/// </summary>
[LuaExportList]
[LuaClass(typeof(LuaLog))]
internal static partial class LuaBaseLibrary
{
}
