// luahost: the Lua manager and file loader, the binding registration of every script-visible class and callback
// kind, and Util. Uses the binding layer (Pelbrook), the engine, and every host folder whose classes it registers.

using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// Owns the process's Lua VM: creates it with the native modules and the host classes, runs Game.lua and its
/// Start, attaches the looper, and is the host's one door for calling a global Lua function by name.
/// </summary>
public class LuaManager : Behaviour
{
    public const string EntryScript = "Game.lua";

    private LuaState? lua;
    private LuaLoader? loader;
    private LuaLooper? loop;
    private bool _started;
    // After a failed script the VM holds no game: frame events are not sent into it.
    private bool _bootFailed;
    private bool _baseScriptFailed;
    // Calls into Lua through this manager that have not returned yet. A script can destroy the manager's object
    // from inside such a call (DestroyImmediate of the driver's object); the VM is then closed once the
    // outermost call has returned, never under the Lua code that is still running.
    private int _callDepth;
    private bool _closePending;

    private static LuaManager? _instance;

    /// <summary>The shared manager; set on creation and never cleared (users test <see cref="InstanceAlive"/>).</summary>
    public static LuaManager? instance
    {
        get => _instance;
        set => _instance = value;
    }

    /// <summary>True while the shared manager exists and has not been destroyed.</summary>
    public static bool InstanceAlive => _instance != null && !_instance.IsDestroyed;

    /// <summary>Registers the host's classes in a new VM; the export list at the host's root sets it.</summary>
    public static Action<LuaState> exportRegistration = _ => { };

    /// <summary>The VM, for host code that talks to Lua directly (tests, the developer console).</summary>
    public LuaState? State => lua;

    // A manager refused because another one runs the player's VM: it makes no VM and runs nothing.
    private bool _refused;
    private bool _closedLogged;

    protected override void Awake()
    {
        if (InstanceAlive && _instance != this)
        {
            _refused = true;
            Util.LogWarning("a second LuaManager on " + sceneObject.name + " is refused: the LuaManager on "
                + _instance!.sceneObject.name + " runs the player's Lua VM (one manager per player)");
            enabled = false;
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
        loader = new LuaLoader();
        lua = new LuaState();
        OpenLibs();
        lua.SetTop(0);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        exportRegistration(lua);
        Util.Log("Register lua type cost time: " + watch.Elapsed.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lua.RegisterWaitFunctions(this);
        Util.Log(LuaState.LibraryDescription);
        if (LuaCallTimeLimitSetting.Resolve() is { } limit)
        {
            lua.CallTimeLimit = limit;
            Util.Log("Lua calls are interrupted after " + limit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " s (--lua-time-limit 0 turns the limit off); the JIT compiler stays on");
        }
    }

    /// <summary>Codec modules a game may use that no system package here provides: opened when their library is found.</summary>
    public static readonly (string Module, string OpenSymbol)[] OptionalModules =
        [("pb", "luaopen_pb"), ("sproto.core", "luaopen_sproto_core"), ("protobuf.c", "luaopen_protobuf_c")];

    private void OpenLibs()
    {
        var missing = new List<string>();
        foreach ((string module, string symbol) in OptionalModules)
        {
            if (!lua!.OpenLibrary(module, symbol, warnWhenMissing: false))
                missing.Add(module);
        }
        if (missing.Count > 0)
            Util.Log("optional native Lua modules not installed: " + string.Join(", ", missing) + " (protocol-buffer and sproto"
                + " codecs no system package provides; scripts that require one get an error). To add one, put its library"
                + " (e.g. pb.so, sproto/core.so) in one of the Lua module folders: " + string.Join(", ", LuaState.NativeModuleFolders));
        lua!.OpenLibrary("lpeg", "luaopen_lpeg");
        lua.OpenLibrary("bit", "luaopen_bit");
        if (LuaConst.openLuaSocket)
            lua.OpenLibrary("socket.core", "luaopen_socket_core");
        OpenCJson();
    }

    private void OpenCJson()
    {
        lua!.PushRegistryField("_LOADED");
        lua.OpenLibrary("cjson", "luaopen_cjson");
        lua.SetField(-2, "cjson");
        lua.OpenLibrary("cjson.safe", "luaopen_cjson_safe");
        lua.SetField(-2, "cjson.safe");
    }

    public void InitStart()
    {
        if (_refused)
            return;
        if (_started)
        {
            Util.LogWarning("LuaManager.InitStart is refused: " + EntryScript + " has run already in this VM");
            return;
        }
        _started = true;
        _callDepth++;
        try
        {
            InitLuaPath();
            if (!Application.isMobilePlatform && !Application.isEditor)
                sceneObject.AttachComponent<ScriptReloader>();
            if (StartBaseScript())
                StartMain();
            if (!IsDestroyed && !_baseScriptFailed)
                StartLooper();
        }
        finally
        {
            LeaveCall();
        }
    }

    private bool StartBaseScript()
    {
        try
        {
            lua!.Start();
            return true;
        }
        catch (LuaException e)
        {
            _baseScriptFailed = true;
            ScriptFailed(LuaState.BaseScript, e);
            return false;
        }
    }

    private void LeaveCall()
    {
        if (--_callDepth == 0 && _closePending)
        {
            _closePending = false;
            Close();
            Util.Log("the Lua manager's object was destroyed while Lua ran; the Lua VM is closed");
        }
    }

    /// <summary>The five Lua search folders, in the order they are searched.</summary>
    public static string[] SearchFolders() => new[]
    {
        AppConst.FrameworkRoot + "/Lua",
        AppConst.FrameworkRoot + "/Pelbrook/Lua",
        Application.dataPath + "/lua/",
        Util.DataPath + "lua/",
        Util.DataPath + "gamelua/",
    };

    private void InitLuaPath()
    {
        Util.Log("dataPath=" + Application.dataPath);
        Util.Log("streamingAssetsPath=" + Application.shippedFilesFolder);
        Util.Log("Util.DataPath=" + Util.DataPath);
        Util.Log("Util.AppContentPath=" + Util.AppContentPath());
        Util.Log("FrameworkRoot=" + AppConst.FrameworkRoot);
        foreach (string folder in SearchFolders())
            lua!.AddSearchPath(folder);
    }

    private void StartMain()
    {
        try
        {
            Util.Log("LuaManager start 2");
            Util.Log("#############Enter#####Game.lua##########");
            lua!.DoFile(EntryScript);
            using (var start = lua.GetFunction("Start"))
            {
                if (start == null)
                    throw new LuaException(EntryScript + " ran but defines no global function Start");
                start.Call(sceneObject);
            }
            RenderQuality.vSyncCount = 0;
            BootRecovery.EntryScriptSucceeded();
        }
        catch (LuaException e)
        {
            ScriptFailed(EntryScript, e);
        }
    }

    /// <summary>
    /// The entry script (or the binding's base script) failed. The desktop keeps the developer's files and shows
    /// the error screen, watching the scripts for a fix. A device deletes what it unpacked and boots again, up to
    /// the restart bound; the failure after that stays on the error screen, where a tap boots again.
    /// </summary>
    private void ScriptFailed(string script, LuaException e)
    {
        _bootFailed = true;
        string text = e.FullText;
        if (!Application.isMobilePlatform)
        {
            Util.LogError("######" + script + "####ERROR###" + text);
            BootErrorScreen.Show(script + " failed", text);
            FindComponent<ScriptReloader>()?.Watch(SearchFolders());
            return;
        }
        bool restart = BootRecovery.TryCountRestart();
        if (restart)
            Util.LogError("######" + script + "####ERROR###lua文件出错,删除解压重启#####" + text);
        else
            Util.LogError("######" + script + "####ERROR###" + text);
        deletFiles(script == LuaState.BaseScript);
        if (restart)
        {
            SceneManager.LoadScene("RestartScene");
            return;
        }
        string title = script + " failed " + (BootRecovery.MaxRestartsInRow + 1) + " times in a row";
        Util.LogError(title + "; no restart follows: the boot waits on the error screen for a tap or F5");
        BootErrorScreen.Show(title + "; the boot stops here", text);
    }

    // A failing base script lives in lua/, which files.txt marks as extracted: without the mark the next boot
    // copies the resources again.
    private static void deletFiles(bool resourcesToo)
    {
        if (resourcesToo && File.Exists(Util.DataPath + ResourceList.FileName))
        {
            Util.Log("######删除文件#####" + Util.DataPath + ResourceList.FileName);
            File.Delete(Util.DataPath + ResourceList.FileName);
        }
        foreach (string name in new[] { "gamelua/Game.lua", "gamelua/GameConfig.lua", "gamelua/GameScene.lua" })
        {
            string path = Util.DataPath + name;
            if (!File.Exists(path))
                continue;
            Util.Log("######删除文件#####" + path);
            File.Delete(path);
        }
    }

    private void StartLooper()
    {
        loop = sceneObject.AttachComponent<LuaLooper>();
        loop.luaState = lua;
    }

    public void LuaDoString(string chunk) => Checked().DoString(chunk);

    public void DoFile(string filename) => Checked().DoFile(filename);

    /// <summary>Calls a global Lua function; never lets a failure escape (it is logged and gives none).</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (ClosedOnce(funcName))
            return null;
        _callDepth++;
        try
        {
            var func = Checked().GetFunction(funcName);
            if (func == null || func.Reference <= 0)
                return null;
            return func.Call(args);
        }
        catch (Exception e)
        {
            Util.LogError("funcName=" + funcName + ",message=" + e.Message);
            return null;
        }
        finally
        {
            LeaveCall();
        }
    }

    // The frame events: the same contract as CallFunction, without boxing the event's value.
    internal void CallEvent(int code)
    {
        _callDepth++;
        try { FrameEventFunction()?.Call(code); }
        catch (Exception e) { LogFrameEventFailure(e); }
        finally { LeaveCall(); }
    }

    internal void CallEvent(int code, float value)
    {
        _callDepth++;
        try { FrameEventFunction()?.Call(code, value); }
        catch (Exception e) { LogFrameEventFailure(e); }
        finally { LeaveCall(); }
    }

    internal void CallEvent(int code, bool value)
    {
        _callDepth++;
        try { FrameEventFunction()?.Call(code, value); }
        catch (Exception e) { LogFrameEventFailure(e); }
        finally { LeaveCall(); }
    }

    private LuaFunction? FrameEventFunction()
    {
        if (_bootFailed || ClosedOnce("cshapeCallLua"))
            return null;
        var func = lua!.GetFunction("cshapeCallLua");
        return func != null && func.Reference > 0 ? func : null;
    }

    private static void LogFrameEventFailure(Exception e) => Util.LogError("funcName=cshapeCallLua,message=" + e.Message);

    public void LuaGC() => Checked().Collect();

    public void Close()
    {
        if (loop != null)
        {
            SceneObject.Destroy(loop);
            loop = null;
        }
        lua?.Dispose();
        lua = null;
        loader = null;
    }

    protected override void OnDestroy()
    {
        if (_callDepth == 0)
        {
            Close();
            return;
        }
        _closePending = true;
        if (loop != null)
        {
            SceneObject.Destroy(loop);
            loop = null;
        }
    }

    // Calls into a closed VM are skipped; the first one says so, the later ones say nothing.
    private bool ClosedOnce(string funcName)
    {
        if (lua is { IsClosed: false })
            return false;
        if (!_closedLogged)
        {
            _closedLogged = true;
            Util.LogError("funcName=" + funcName + ",message=the Lua state is closed; later calls into Lua (frame events, calls by name) are skipped without a word");
        }
        return true;
    }

    private LuaState Checked() =>
        lua ?? throw new InvalidOperationException("the Lua state is closed");
}
