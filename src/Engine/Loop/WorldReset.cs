using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Puts the process-wide state back as it is at process start (a fresh world, for tests). The engine's own
/// statics are listed here. The layers above register theirs from a module initializer of their assembly:
/// it runs before any code of that assembly, so no static there can change before its reset is known.
/// </summary>
public static class WorldReset
{
    private static readonly List<Action> Registered = new();

    /// <summary>Adds a reset run by <see cref="ResetAll"/> after the engine's own, in the order registered.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Registered)
            Registered.Add(reset);
    }

    public static void ResetAll()
    {
        SceneManager.Reset();
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        DelayedCalls.Reset();
        SceneMessages.Reset();
        Resources.ClearCache();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        RenderQuality.Reset();
        Application.Reset();
        ConsoleLog.ClearPending();
        Shader.ResetGlobals();
        LayoutPass.Reset();
        RenderTexturePool.Clear();
        ScenePostRender.Reset();
        SoundMixer.Reset();
        Light.Reset();
        SceneLights.Reset();
        SceneLook.Reset();
        SunShadows.Reset();
        WorldQuadBatch.Reset();
        AnimationPhase.Reset();
        PhysicsWorld.Reset();
        SystemClipboard.Install(null, null);
        Action[] registered;
        lock (Registered)
            registered = Registered.ToArray();
        foreach (Action reset in registered)
            reset();
    }
}
