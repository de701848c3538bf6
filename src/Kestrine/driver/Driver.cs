// driver: the boot driver and its frame events, the restart component, constants and folder rules, the desktop
// configuration and the error screen. Uses the engine, the Lua host, resources, log and the binding's state.

using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrine;

/// <summary>
/// The first host component to run (on the "Driver" object of "InitScene"): boots the client and then forwards
/// every frame, fixed step, late update and pause change to the scripts' cshapeCallLua.
/// </summary>
public class Driver : Behaviour
{
    public const int EventFrame = 1;
    public const int EventFixedStep = 2;
    public const int EventLateUpdate = 3;
    public const int EventPause = 4;

    public string infoStr = "";
    public bool useConsole = true;
    private ConsoleSwitch? _consoleSwitch;
    public Image? loadBg;
    public SceneObject? imgGo;
    private FileLoaderManager? _fileLoaderManager;

    // The driver whose boot runs. A second one (a script adding another Driver) would boot again inside the
    // first boot's call into Lua, and again inside that one, until the stack runs out.
    private static Driver? _booting;

    public FileLoaderManager? fileLoaderManager
    {
        get => _fileLoaderManager;
        set => _fileLoaderManager = value;
    }

    protected override void Awake()
    {
        if (_booting is { IsDestroyed: false } running)
        {
            Util.LogWarning("a second Driver on " + sceneObject.name + " is refused: the Driver on "
                + running.sceneObject.name + " has booted already");
            enabled = false;
            SceneObject.Destroy(this);
            return;
        }
        _booting = this;
        if (Restart.MissingSceneReason() is { } missing)
        {
            Util.LogError(missing + "; the boot stops here");
            BootErrorScreen.Show("The game package is incomplete; the boot stops here", missing);
            return;
        }
        useConsole = DesktopConsoleSetting.ShouldOpen();
        _fileLoaderManager = new FileLoaderManager(Application.savedDataFolder);

        var loadingGo = SceneObject.Find("loadingGo");
        if (loadingGo == null)
        {
            InstantiateLoadingView();
            StartRoutine(loadFirstBg());
        }
        else
            initConfig();

        ConsoleLog.Log("Drive 屏幕Sceen宽高," + Screen.width + "," + Screen.height);
    }

    private void InstantiateLoadingView()
    {
        SceneObject? template;
        try
        {
            template = Resources.Load("loadingView/loadingGo");
        }
        catch (ContentException e)
        {
            Util.LogWarning("resource template loadingView/loadingGo cannot be read (" + e.Message.ReplaceLineEndings(" ")
                + "); booting without the loading picture");
            return;
        }
        if (template == null)
        {
            Util.LogWarning("resource template loadingView/loadingGo not found; booting without the loading picture");
            return;
        }
        var instance = SceneObject.Instantiate(template);
        instance.name = "loadingGo";
        SceneObject.KeepAcrossScenes(instance);
        var bg = instance.transform.Find("loadingCanvas/loadingView/bgImg");
        if (bg == null)
        {
            Util.LogWarning("loadingView/loadingGo has no child loadingCanvas/loadingView/bgImg; the loading picture is not shown");
            return;
        }
        imgGo = bg.sceneObject;
        loadBg = imgGo.FindComponent<Image>();
        imgGo.SetActiveFlag(false);
    }

    private IEnumerator loadFirstBg()
    {
        string url = Application.shippedFilesFolder + "/loading1.jpg";
        if (Application.platform == TargetPlatform.Ios)
            url = "file://" + url;
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();

        var texture = request.error == null ? request.texture : null;
        if (texture == null)
            Util.LogWarning("loading picture " + url + " could not be loaded: " + (request.error ?? "not a picture"));
        else if (loadBg != null && imgGo != null)
        {
            loadBg.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
            imgGo.SetActiveFlag(true);
        }
        initConfig();
    }

    private void initConfig()
    {
        if (AppConst.PlayerMode == 1 || AppConst.PlayerMode == 2)
            DesktopConfig.Load();
        else
        {
            // A restart boots again in the same process: the previous boot's log stops hearing the engine and
            // closes its file, or every engine error would be written once per boot.
            if (GameLog.instance is { } previous)
            {
                previous.StopListening();
                previous.close();
            }
            GameLog.instance = new GameLog(LogOutputWay.ALL);
        }
        initConsole();
        initLua();
    }

    private void initConsole()
    {
        if (!useConsole)
            return;
        _consoleSwitch = new ConsoleSwitch();
        _consoleSwitch.Start();
        DeveloperCommands.Attach(_consoleSwitch);
    }

    private void initLua() => sceneObject.AttachComponent<GameManager>();

    /// <summary>Builds the device description; nothing in the boot calls it.</summary>
    public void initDriverInfo() => infoStr = DriverInfo.Build();

    protected override void Update()
    {
        _fileLoaderManager?.tick(Time.deltaTime);
        if (LuaManager.InstanceAlive)
            LuaManager.instance!.CallEvent(EventFrame, Time.deltaTime);
        if (useConsole && _consoleSwitch != null)
            _consoleSwitch.Update();
    }

    protected override void FixedUpdate()
    {
        if (LuaManager.InstanceAlive)
            LuaManager.instance!.CallEvent(EventFixedStep);
    }

    protected override void LateUpdate()
    {
        if (LuaManager.InstanceAlive)
            LuaManager.instance!.CallEvent(EventLateUpdate, Time.deltaTime);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (LuaManager.InstanceAlive)
            LuaManager.instance!.CallEvent(EventPause, paused);
    }

    protected override void OnDestroy()
    {
        if (_consoleSwitch != null)
            _consoleSwitch.CloseConsoleWindow();
        // A script can destroy this object inside the frame event; the rest of that Update must not use the console.
        _consoleSwitch = null;
    }
}
