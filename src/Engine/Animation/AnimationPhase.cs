namespace Engine;

/// <summary>Something the animation phase advances and poses each frame.</summary>
internal interface IAnimatedComponent
{
    /// <summary>Moves play heads on by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    void Animate(float deltaTime);
}

/// <summary>
/// The frame's animation step, run by the loop after Update (and the routines and delayed calls that follow
/// it) and before LateUpdate: every enabled state machine and clip player advances by the frame's scaled time
/// and poses its objects, then the clip events they passed are called. LateUpdate therefore sees the posed
/// skeleton and can override a bone; the skinned renderers read the joints when they draw, after that.
/// </summary>
public static class AnimationPhase
{
    private static readonly List<IAnimatedComponent?> Players = new();
    private static int _removed;

    /// <summary>Players enabled now.</summary>
    public static int playerCount => Players.Count - _removed;

    internal static void Add(IAnimatedComponent player) => Players.Add(player);

    internal static void Remove(IAnimatedComponent player)
    {
        int i = Players.IndexOf(player);
        if (i < 0)
            return;
        Players[i] = null;
        _removed++;
    }

    /// <summary>Advances and poses every player, then calls the events they passed.</summary>
    public static void Run(float deltaTime)
    {
        int n = Players.Count;
        for (int i = 0; i < n; i++)
        {
            IAnimatedComponent? p = Players[i];
            if (p == null)
                continue;
            try
            {
                p.Animate(deltaTime);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        ClipEventCalls.DeliverQueued();
        if (_removed > 0)
        {
            Players.RemoveAll(static p => p == null);
            _removed = 0;
        }
    }

    internal static void Reset()
    {
        Players.Clear();
        _removed = 0;
        ClipEventCalls.Reset();
        ClipLibrary.Clear();
        MotionGraphFile.Clear();
    }
}
