using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>
/// A headless screen of the given size with the repository's game package (for its shaders) and one camera;
/// frames run through the engine loop and the recording device keeps what each drew.
/// </summary>
public abstract class EffectFixture : IDisposable
{
    protected readonly EngineLoop Loop = new();
    protected readonly HeadlessDevice Device;
    protected readonly SceneObject CameraObject;
    private readonly List<string> _log = new();
    private readonly LogMessageHandler _listen;

    protected EffectFixture(int width = 1920, int height = 1080)
    {
        EngineLoop.ResetWorld();
        UseGamePackage();
        Device = new HeadlessDevice(width, height);
        Screen.SetSize(width, height);
        Loop.host = new HeadlessFrameHost(Device);
        CameraObject = new SceneObject("camera", typeof(Camera));
        _listen = (message, _, type) =>
        {
            lock (_log)
                _log.Add(type + ": " + message);
        };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    protected IReadOnlyList<string> Logged
    {
        get
        {
            lock (_log)
                return _log.ToArray();
        }
    }

    protected Camera Camera => CameraObject.FindComponent<Camera>()!;

    protected void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
            Loop.Step(dt);
    }

    /// <summary>The blits, discards and target switches of the last frame, without the window's own drawing.</summary>
    protected DrawCommand[] Blits() => Device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();

    protected static string Size(Texture? t) => t == null ? "window" : t.width + "x" + t.height;

    internal static void UseGamePackage([CallerFilePath] string here = "")
    {
        string game = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));
        Application.Configure(new EngineOptions
        {
            Platform = "desktop",
            PackagePath = game,
            DataPath = Path.Combine(Path.GetTempPath(), "kestrine-effects-test-data"),
        });
    }

    public virtual void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        SystemInfo.supportsImageEffects = true;
        SystemInfo.supportsRenderTextures = true;
        Device.Dispose();
        EngineLoop.ResetWorld();
    }
}
