using System.Collections.Concurrent;
using Engine;
using Pelbrook;

namespace Kestrine.Tests.Sdk;

/// <summary>
/// An empty world on one platform with the boot's "Driver" object carrying the SDK bridge; <see cref="AddLua"/>
/// adds the Lua manager as the boot does later, with the bridge registered for scripts, a recording
/// callToOvrin and the bridge in the global "sdk", found as a game script finds it.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrine-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly IJavaVm _previousVm = JavaBridge.vm;
    private readonly LogMessageHandler _listen;

    public SdkWorld(string platform, IJavaVm? vm = null)
    {
        EngineLoop.ResetWorld(); // no game log: host log lines go to the engine console, where the test reads them
        Directory.CreateDirectory(Path.Combine(_root, "game"));
        Application.Configure(new EngineOptions
        {
            Platform = platform,
            PackagePath = Path.Combine(_root, "game"),
            DataPath = Path.Combine(_root, "data"),
            ArchiveFolder = Path.Combine(_root, "archives"),
        });
        HostSetup.Register();
        if (vm != null)
            JavaBridge.vm = vm;
        _listen = (message, _, type) => Log.Enqueue((message, type));
        ConsoleLog.MessageReceivedThreaded += _listen;
        Driver = new SceneObject("Driver");
        Sdk = Driver.AttachComponent<SDKManager>();
    }

    public SceneObject Driver { get; }
    public SDKManager Sdk { get; }
    public EngineLoop Loop { get; } = new();
    public ConcurrentQueue<(string Message, ConsoleMessageKind Type)> Log { get; } = new();
    public LuaState Lua => LuaManager.instance?.State ?? throw new InvalidOperationException("AddLua first");

    public void AddLua()
    {
        Driver.AttachComponent<LuaManager>();
        HostBinding.Register(Lua);
        Lua.DoString("""
            received = {}
            function callToOvrin(text) received[#received + 1] = text end
            sdk = Engine.SceneObject.Find("Driver"):FindComponent("SDKManager")
            """);
    }

    /// <summary>The texts the scripts' callToOvrin has received, in order.</summary>
    public string[] Received()
    {
        object?[] texts = Lua.DoString("return unpack(received)");
        return texts.Select(t => (string)t!).ToArray();
    }

    public string[] Lines(ConsoleMessageKind type) => Log.Where(l => l.Type == type).Select(l => l.Message).ToArray();

    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        JavaBridge.vm = _previousVm;
        EngineLoop.ResetWorld();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
