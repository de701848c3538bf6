using Engine;
using Pelbrook;

namespace Bench;

/// <summary>The Lua state the binding benchmarks run in: a fresh world and every host class registered.</summary>
public static class BenchStates
{
    /// <summary>With <paramref name="baseScripts"/>, the base scripts (Vector3, Quaternion, Color, …) are loaded as a game has them.</summary>
    public static LuaState Host(bool baseScripts)
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        var state = new LuaState();
        Kestrine.HostBinding.Register(state);
        if (baseScripts)
        {
            state.AddSearchPath(ValueMarshalBench.BaseScriptFolder());
            state.Start();
        }
        return state;
    }
}
