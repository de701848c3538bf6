using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;

namespace Player;

/// <summary>
/// One run of the player: configure the engine's platform and folders, hand over to the host layer, open
/// the window (or the headless device), load the first scene and run the frame loop until it ends.
/// </summary>
public static class PlayerRun
{
    public const string FirstScene = "InitScene";
    public const string WindowTitle = "Kestrine";
    public const int ExitFailure = 1;

    /// <summary>The exit code of a run ended by SIGTERM or SIGINT (128 + the signal), after an orderly end.</summary>
    public const int ExitTerminated = 143;
    public const int ExitInterrupted = 130;

    public static int Run(PlayerOptions options)
    {
        try
        {
            Application.Configure(new EngineOptions
            {
                Platform = options.Platform,
                PackagePath = options.PackagePath,
                DataPath = options.DataPath,
                FrameRate = options.Fps,
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            return Fail(e.Message, PlayerCommandLine.ExitUsage);
        }
        Application.targetFrameRate = options.Fps ?? PlayerOptions.DefaultFps;
        Screen.SetSize(options.Width, options.Height);

        // The host layer's boot registration: the single call from the player into the host.
        try
        {
            HostBootstrap.Register(options);
        }
        catch (Pelbrook.LuaRuntimeMissingException e)
        {
            return Fail(e.Message, PlayerCommandLine.ExitUsage);
        }
        ConsoleLog.Log(LoadedFiles.Line());

        if (!SceneManager.SceneExists(FirstScene))
            return Fail("the package " + Application.content.Location + " has no scene '" + FirstScene + "' (Scenes/" + FirstScene + ".json)",
                PlayerCommandLine.ExitUsage);

        IGraphicsDevice device;
        IFrameHost host;
        WindowFrameHost? window = null;
        if (options.Headless)
        {
            var headless = new HeadlessDevice(options.Width, options.Height) { recording = false };
            device = headless;
            host = new HeadlessFrameHost(headless);
        }
        else
        {
            try
            {
                RenderQuality.antiAliasing = options.Samples > 1 ? options.Samples : 0;
                var raylib = RaylibDevice.Open(options.Width, options.Height, WindowTitle);
                device = raylib;
                window = new WindowFrameHost(raylib) { screenshotPath = options.ScreenshotPath, screenshotFrame = options.Frames ?? 0 };
                host = window;
            }
            catch (InvalidOperationException e)
            {
                return Fail(e.Message, ExitFailure);
            }
        }

        InputReplay? replay = null;
        InputRecorder? recorder = null;
        try
        {
            if (options.InputPath != null)
                replay = InputReplay.Load(options.InputPath);
            if (options.RecordInputPath != null)
                recorder = InputRecorder.Create(options.RecordInputPath);
            SoundMixer.OpenForRun(options.Headless);
            if (options.RecordAudioPath != null)
                SoundMixer.StartRecording(options.RecordAudioPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            SoundMixer.Shutdown();
            device.Dispose();
            return Fail(e.Message, PlayerCommandLine.ExitUsage);
        }

        using (device)
        using (var inputHost = new InputReplayHost(host, replay, recorder))
        using (FrameReport? report = FrameReport.FromEnvironment(inputHost))
        {
            try
            {
                SceneManager.LoadScene(FirstScene);
            }
            catch (ContentException e)
            {
                SoundMixer.Shutdown();
                return Fail(e.Message, ExitFailure);
            }
            // A signal ends the run like a quit, between two frames: the quitting hooks save what they keep.
            // A frame that never ends (a call into Lua without a limit, or one the limit cannot reach) is
            // ended from the signal's thread after a grace period; a second signal ends it at once.
            using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal("SIGTERM", ExitTerminated)))
            using (PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal("SIGINT", ExitInterrupted)))
            {
                Pelbrook.LuaState.CallOverran += EndOverrunRun;
                try
                {
                    new EngineLoop().Run(report ?? (IFrameHost)inputHost, options.Frames ?? 0);
                }
                finally
                {
                    Pelbrook.LuaState.CallOverran -= EndOverrunRun;
                    _loopEnded = true;
                }
            }
            SoundMixer.Shutdown();
            ConsoleLog.DispatchPending();
            if (window is { screenshotPath: not null, screenshotWritten: false })
                return Fail("no frame was drawn, so no screenshot was written to " + window.screenshotPath, ExitFailure);
        }
        if (Application.exitCode == 0 && Application.failure is { } failure)
            return Fail("the run ended on the error screen: " + failure, ExitFailure);
        return Application.exitCode;
    }

    private static volatile bool _loopEnded;
    private static int _signals;

    private static Action<PosixSignalContext> QuitOnSignal(string name, int exitCode) => context =>
    {
        context.Cancel = true;
        if (Interlocked.Increment(ref _signals) > 1)
        {
            StuckRunEnd.Now(name + " again: the run ends now", exitCode);
            return;
        }
        Application.RequestQuit(exitCode);
        Task.Delay(StuckRunEnd.SignalGrace).ContinueWith(_ =>
        {
            if (!_loopEnded)
                StuckRunEnd.Now(name + ": the frame did not end within " + StuckRunEnd.SignalGrace.TotalSeconds
                    + " s of the signal (a call into Lua that does not return?); the run ends now", exitCode);
        });
    };

    private static void EndOverrunRun(string line) =>
        StuckRunEnd.Now(line + "; the run ends (exit code " + StuckRunEnd.ExitLuaCallOverran + ")", StuckRunEnd.ExitLuaCallOverran);

    private static int Fail(string message, int exitCode)
    {
        Console.Error.WriteLine("kestrine-player: " + message.ReplaceLineEndings(" "));
        return exitCode;
    }
}
