namespace Engine;

public enum SceneLoadMode
{
    Replace,
    Add,
}

/// <summary>
/// The active scene and scene changes. <see cref="LoadScene"/> reads and checks the scene file at once
/// (a bad file fails the call) and swaps scenes at the end of the frame: every object of the old scene that
/// was not kept with KeepAcrossScenes is destroyed (OnDisable, OnDestroy), then the new scene's objects
/// are created and woken, and <see cref="sceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    private static Scene _active = new("", "");
    private static Scene _dontDestroy = new("KeepAcrossScenes", "");
    private static SceneFile? _pending;

    public static Scene activeScene => _active;

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public static Scene dontDestroyOnLoadScene => _dontDestroy;

    public static int sceneCount => 1;

    public static event Action<Scene, SceneLoadMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Asks for the scene named <paramref name="name"/> (file Scenes/&lt;name&gt;.json) at the end of the frame.</summary>
    public static void LoadScene(string name)
    {
        _pending = SceneFileLoader.ReadScene(name);
    }

    /// <summary>True when a scene change waits for the end of the frame.</summary>
    public static bool isLoadPending => _pending != null;

    /// <summary>Whether the package holds a scene file of that name.</summary>
    public static bool SceneExists(string name) => Application.content.Exists(SceneFileLoader.ScenePath(name));

    private static readonly List<SceneLoad> Ready = new();
    private static readonly object ReadyGate = new();

    /// <summary>
    /// Reads and parses the scene off the main thread; it replaces the active scene at the end of the frame in which
    /// it is ready and allowed (see <see cref="SceneLoad.allowActivation"/>).
    /// </summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new SceneLoad(name);
    }

    internal static void OfferReady(SceneLoad load)
    {
        lock (ReadyGate)
            Ready.Add(load);
    }

    /// <summary>Applies a requested scene change; called by the frame loop after deferred destruction.</summary>
    internal static void ApplyPendingLoad()
    {
        SceneLoad? activated = null;
        if (_pending == null)
        {
            lock (ReadyGate)
            {
                foreach (SceneLoad load in Ready)
                {
                    if (load.TakeIfAllowed() is { } ready)
                    {
                        _pending = ready;
                        activated = load;
                        Ready.Remove(load);
                        break;
                    }
                }
            }
        }
        SceneFile? file = _pending;
        if (file == null)
            return;
        _pending = null;
        activated?.Activated();

        Scene old = _active;
        foreach (SceneObject root in old.GetRootObjects())
            Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroyed();
        old.isLoaded = false;

        var scene = new Scene(file.Name, file.Path);
        _active = scene;
        Time.MarkLevelLoad();
        try
        {
            sceneUnloaded?.Invoke(old);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
        SceneFileLoader.Build(file, scene);
        try
        {
            sceneLoaded?.Invoke(scene, SceneLoadMode.Replace);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    /// <summary>The active scene, then the scene of objects that survive scene changes.</summary>
    internal static IEnumerable<Scene> LoadedScenes()
    {
        yield return _active;
        yield return _dontDestroy;
    }

    internal static void Reset()
    {
        foreach (Scene scene in new[] { _active, _dontDestroy })
        {
            foreach (SceneObject root in scene.GetRootObjects())
                Lifecycle.DestroyNow(root);
        }
        _active = new Scene("", "");
        _dontDestroy = new Scene("KeepAcrossScenes", "");
        _pending = null;
        lock (ReadyGate)
            Ready.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
