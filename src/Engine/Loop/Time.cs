using System.Diagnostics;

namespace Engine;

/// <summary>
/// Clocks of the frame loop. Inside a fixed step <see cref="deltaTime"/> is the fixed delta and
/// <see cref="time"/> the fixed-step time, as every fixed-step script expects.
/// </summary>
public static class Time
{
    private static long _startTicks = Stopwatch.GetTimestamp();
    private static float _deltaTime;
    private static float _time;

    /// <summary>Scaled seconds of the current frame (or of a fixed step, inside one).</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : _deltaTime;

    public static float unscaledDeltaTime { get; private set; }
    public static float smoothDeltaTime { get; private set; }

    /// <summary>Seconds between fixed steps; 0.02 unless changed.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since start at the beginning of this frame (fixed-step time inside one).</summary>
    public static float time => inFixedTimeStep ? fixedTime : _time;

    public static float unscaledTime { get; private set; }
    public static float fixedTime { get; private set; }
    public static float fixedUnscaledTime { get; private set; }
    public static float timeSinceLevelLoad => _time - _levelLoadTime;
    public static bool inFixedTimeStep { get; private set; }

    /// <summary>Real seconds since the engine started, read from the clock at each call.</summary>
    public static float realSecondsSinceStart => (float)Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;

    public static int frameCount { get; private set; }

    /// <summary>Scale of game time against real time; 0 freezes scaled time and fixed steps.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>The longest frame the loop accounts for; longer frames are cut to it.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    private static float _timeScale = 1f;
    private static float _levelLoadTime;

    internal static void BeginFrame(float unscaledDelta)
    {
        float clamped = MathF.Min(MathF.Max(unscaledDelta, 0f), maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = clamped;
        _deltaTime = clamped * _timeScale;
        unscaledTime += clamped;
        _time += _deltaTime;
        smoothDeltaTime = frameCount == 1 ? _deltaTime : smoothDeltaTime + (_deltaTime - smoothDeltaTime) * 0.2f;
    }

    internal static void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTime += fixedDeltaTime;
        fixedUnscaledTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    internal static void MarkLevelLoad() => _levelLoadTime = _time;

    internal static void Reset()
    {
        _startTicks = Stopwatch.GetTimestamp();
        _deltaTime = _time = 0;
        unscaledDeltaTime = smoothDeltaTime = unscaledTime = fixedTime = fixedUnscaledTime = 0;
        _levelLoadTime = 0;
        inFixedTimeStep = false;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        _timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
    }
}
