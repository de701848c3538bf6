// Loop: the frame loop (update, fixed steps, late update, drawing, pause), frame time, the behaviour lists each
// phase runs, and the one registry of world resets. Uses the scene graph and the frame host.

using System.Diagnostics;

namespace Engine;

/// <summary>
/// The main-thread frame loop. One frame, in order: input (and messages posted from other threads); fixed steps from an accumulator (fixed delta
/// 0.02 s, at most <see cref="maxFixedStepsPerFrame"/>), each running the fixed updates, the physics step with its contact calls
/// and then its fixed-step waits; updates; routines and delayed calls; animation; late updates; the blend of body
/// poses between steps; the sound mix; render; end-of-frame waits; present; deferred destruction;
/// a requested scene change; delivery of console messages. Start runs before a behaviour's first fixed
/// step or update. Tests drive it with <see cref="Step"/>; the player calls <see cref="Run"/>.
/// </summary>
public sealed class EngineLoop
{
    private float _accumulator;
    private bool _focused = true;
    private bool _minimized;
    private bool _paused;
    private bool _hostFocused = true;
    private bool _hostMinimized;

    /// <summary>The window the loop polls, draws into and presents; null when stepping without one.</summary>
    public IFrameHost? host { get; set; }

    /// <summary>Fixed steps a single frame may run; the time beyond them is dropped.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Whether the application is in the background (focus lost or minimised).</summary>
    public bool isPaused => _paused;

    public int framesRun { get; private set; }

    /// <summary>
    /// How long before each paced frame the loop stops sleeping and spins, yielding the processor between looks at
    /// the clock. With the precise sleep (Linux) the wake-up is within tens of microseconds of the deadline and
    /// the default is no spin; a whole-millisecond sleep wakes late by up to about half a millisecond and wants
    /// 1 ms, the default without it. The interval or more: the loop never sleeps, which keeps the frame's code
    /// and data in the core's caches (host work 4–5 µs instead of 13–22 µs at 30 fps here) at the price of a
    /// whole core. See docs/frame-pacing.md.
    /// </summary>
    public double pacingSpinMilliseconds { get; set; } = PreciseSleep.available ? 0 : 1.0;

    /// <summary>
    /// Sleeps to the spin's start with the monotonic clock's absolute sleep and the least timer slack (on by
    /// default; on Linux only, elsewhere the loop sleeps in whole milliseconds as with it off).
    /// </summary>
    public bool pacingPreciseSleep { get; set; } = true;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int lastFixedSteps { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        bool profiled = FrameProfile.enabled;
        if (profiled)
            FrameProfile.Begin("engine.frame");
        Time.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        if (host != null)
        {
            host.BeginFrame();
            PollFocus(host);
        }
        SceneMessages.DeliverPosted();
        LoadRequest.DeliverFinished();

        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.Run();
        RoutineScheduler.RunFrame();
        DelayedCalls.Run();
        AnimationPhase.Run(Time.deltaTime);
        Lifecycle.LateUpdates.Run();
        PhysicsWorld.BlendPoses(_accumulator / Time.fixedDeltaTime);
        SoundMixer.RunFrame(Time.unscaledDeltaTime);

        if (profiled)
            FrameProfile.Begin("engine.render");
        host?.Render();
        if (profiled)
            FrameProfile.End("engine.render");
        ScreenCapture.TakeRendered();
        RoutineScheduler.RunEndOfFrame();
        host?.EndFrame();

        Lifecycle.FlushDestroyed();
        try
        {
            SceneManager.ApplyPendingLoad();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
        ConsoleLog.DispatchPending();
        framesRun++;
        if (profiled)
            FrameProfile.End("engine.frame");
        FrameProfile.EndFrame();
    }

    /// <summary>
    /// Runs frames in real time until the host asks to close, <see cref="Application.Quit"/> is called (or
    /// requested from another thread) or <paramref name="frameLimit"/> frames have run (0: no limit). Honours
    /// <see cref="Application.targetFrameRate"/> by sleeping away the rest of each frame. Every one of these ends
    /// raises <see cref="Application.quitting"/> once. Returns the frames run.
    /// </summary>
    public int Run(IFrameHost frameHost, int frameLimit = 0)
    {
        host = frameHost;
        long frequency = Stopwatch.Frequency;
        long last = Stopwatch.GetTimestamp();
        long deadline = last;
        int frames = 0;
        bool first = true;
        while (true)
        {
            Application.ApplyRequestedQuit();
            if (Application.isQuitting || (frameLimit > 0 && frames >= frameLimit))
                break;
            long now = Stopwatch.GetTimestamp();
            float dt = first ? FirstFrameDelta() : (float)(now - last) / frequency;
            first = false;
            last = now;
            Step(dt);
            frames++;
            if (frameHost.CloseRequested)
                break;

            int target = Application.targetFrameRate;
            if (target <= 0)
            {
                deadline = Stopwatch.GetTimestamp();
                continue;
            }
            long interval = frequency / target;
            deadline += interval;
            long after = Stopwatch.GetTimestamp();
            if (deadline < after - interval)
                deadline = after; // far behind (a long frame): start counting afresh
            SleepUntil(deadline, pacingSpinMilliseconds, pacingPreciseSleep);
        }
        Application.NotifyRunEnded();
        return frames;
    }

    /// <summary>Acts as if the window gained or lost the focus (OnApplicationPause follows).</summary>
    public void SimulateFocus(bool focused) => SetBackgroundState(focused, _minimized);

    /// <summary>Acts as if the window was minimised or restored (OnApplicationPause follows).</summary>
    public void SimulateMinimized(bool minimized) => SetBackgroundState(_focused, minimized);

    /// <summary>
    /// Drops every scene object (with their OnDisable and OnDestroy), routine, delayed call, cached
    /// resource and queued message, and sets clocks, input, screen and application back to their defaults.
    /// For tests and for a fresh start in the same process.
    /// </summary>
    public static void ResetWorld() => WorldReset.ResetAll();

    private void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        _accumulator += Time.deltaTime;
        int steps = 0;
        while (_accumulator >= step && steps < maxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            Time.BeginFixedStep();
            try
            {
                Lifecycle.FixedUpdates.Run();
                PhysicsWorld.RunFixedStep(step);
                RoutineScheduler.RunFixedStep();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
        if (_accumulator >= step)
            _accumulator %= step;
        lastFixedSteps = steps;
    }

    private void PollFocus(IFrameHost h)
    {
        bool focused = h.Focused;
        bool minimized = h.Minimized;
        if (focused == _hostFocused && minimized == _hostMinimized)
            return;
        _hostFocused = focused;
        _hostMinimized = minimized;
        if (!focused)
            Input.ReleaseAll();
        SetBackgroundState(focused, minimized);
    }

    private void SetBackgroundState(bool focused, bool minimized)
    {
        _focused = focused;
        _minimized = minimized;
        Application.isFocused = focused;
        bool paused = !focused || minimized;
        if (paused == _paused)
            return;
        _paused = paused;
        SoundMixer.SetApplicationPaused(paused);
        Lifecycle.Pausables.Run(paused);
    }

    private static float FirstFrameDelta()
    {
        int target = Application.targetFrameRate;
        return target > 0 ? 1f / target : 1f / 60f;
    }

    private static void SleepUntil(long deadline, double spinMs, bool precise)
    {
        long frequency = Stopwatch.Frequency;
        long spinStart = deadline - (long)(spinMs * frequency / 1000.0);
        // Where the precise sleep cannot be had, the loop below sleeps in whole milliseconds instead.
        if (precise && spinStart > Stopwatch.GetTimestamp())
            PreciseSleep.Until(spinStart);
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            double ms = left * 1000.0 / frequency;
            if (ms > spinMs + 0.5)
                Thread.Sleep((int)(ms - spinMs));
            else
                Thread.Yield();
        }
    }
}
