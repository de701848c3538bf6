/*
 * Ties the binding to WorldReset: the module initializer registers ResetAll at load, so no caller
 * has to, and a world reset then runs its three steps in order.
 */
using System.Runtime.CompilerServices;
using Engine;
using Pelbrook.Native;

namespace Pelbrook;

/// <summary>The binding's process-wide state, put back by <see cref="WorldReset.ResetAll"/>.</summary>
internal static class BindingResets
{
#pragma warning disable CA2255 // registered before any binding code runs, so before any of this state changes
    [ModuleInitializer]
    internal static void Register() => WorldReset.Register(ResetAll);
#pragma warning restore CA2255

    private static void ResetAll()
    {
        LuaState.ForgetCurrent();
        LuaFileLoader.Uninstall();
        NativeModules.Reset();
    }
}
