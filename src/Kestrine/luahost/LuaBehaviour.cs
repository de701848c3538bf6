using Engine;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// Lets a Lua table be the logic of a scene object: the component's lifecycle is forwarded to the table's
/// functions, called method-style with the table first. The functions are looked up once, when the table is
/// attached, so a name the table lacks costs one map lookup per event and later changes to the table have no
/// effect. Lua errors are not caught here: they end that event for this component and the engine logs them.
/// Update, LateUpdate and FixedUpdate run through the state's <see cref="LuaFrameBatch"/>: neighbouring
/// components in the frame's lists share one call into Lua.
/// </summary>
public partial class LuaBehaviour : Behaviour, ILuaBatchedBehaviour, IClipEventReceiver
{
    private static readonly string[] FunctionNames =
        ["__init__", "Awake", "Start", "Update", "LateUpdate", "FixedUpdate", "OnEnable", "OnDisable", "__destroy__",
         "OnContactStart", "OnContactStay", "OnContactEnd", "OnOverlapStart", "OnOverlapStay", "OnOverlapEnd"];

    private Dictionary<string, LuaFunction>? _functionsCache = new();
    private LuaTable? _luaTable;

    // The per-frame events skip the cache's name lookup: their entries, taken from the cache once it is filled.
    private LuaFunction? _update, _lateUpdate, _fixedUpdate;

    /// <summary>
    /// Adds a LuaBehaviour to <paramref name="go"/> and attaches <paramref name="table"/>, which then receives
    /// "__init__" (with the component as second argument), "Awake" and "OnEnable" before this returns, and
    /// "Start" at the component's first frame. The component owns the table handle from here on.
    /// </summary>
    public static LuaBehaviour Create(SceneObject go, LuaTable table)
    {
        if (go == null)
            throw new ArgumentNullException(nameof(go), "LuaBehaviour.Create needs the scene object to add the component to");
        if (table == null)
            throw new ArgumentNullException(nameof(table), "LuaBehaviour.Create needs the script table that drives the component");
        // The engine's creation and enabling events come inside AttachComponent, while the cache is empty.
        var behaviour = go.AttachComponent<LuaBehaviour>();
        behaviour.Init(table);
        return behaviour;
    }

    private void Init(LuaTable table)
    {
        _luaTable = table;
        InitLuaFunctions();
        if (table.State is { } state)
            UseFrameBatch(LuaFrameBatch.Of(state));
        CallFunction("__init__", this);
        CallFunction("Awake");
        CallFunction("OnEnable");
    }

    private void InitLuaFunctions()
    {
        foreach (string name in FunctionNames)
            InitLuaFunction(name);
        _update = _functionsCache?.GetValueOrDefault("Update");
        _lateUpdate = _functionsCache?.GetValueOrDefault("LateUpdate");
        _fixedUpdate = _functionsCache?.GetValueOrDefault("FixedUpdate");
    }

    private void InitLuaFunction(string name)
    {
        if (_functionsCache == null || _luaTable == null || _functionsCache.ContainsKey(name))
            return;
        // An indexed read, so functions the table inherits through its metatable count too.
        LuaFunction? function = _luaTable.GetFunction(name);
        if (function == null)
            return;
        if (function.Reference > 0)
            _functionsCache[name] = function;
        else
            function.Dispose();
    }

    /// <summary>Calls the table's cached function of that name with the table as its argument; nothing when there is none.</summary>
    public void CallFunction(string name)
    {
        if (_functionsCache != null && _functionsCache.TryGetValue(name, out LuaFunction? function) && function.Reference > 0)
            function.Invoke(_luaTable);
    }

    /// <summary>Calls the table's cached function of that name with the table and <paramref name="value"/>.</summary>
    public void CallFunction(string name, object? value)
    {
        if (_functionsCache != null && _functionsCache.TryGetValue(name, out LuaFunction? function) && function.Reference > 0)
            function.Invoke(_luaTable, value);
    }

    protected override void Awake() => CallFunction("Awake");
    protected override void OnEnable() => CallFunction("OnEnable");
    protected override void Start() => CallFunction("Start");
    protected override void Update() => CallFrameFunction(_update);
    protected override void LateUpdate() => CallFrameFunction(_lateUpdate);
    protected override void FixedUpdate() => CallFrameFunction(_fixedUpdate);

    // Used when the batch cannot run: with the state closed the handle is no longer valid and nothing is called.
    private void CallFrameFunction(LuaFunction? function)
    {
        if (function != null && function.Reference > 0)
            function.CallMethod(_luaTable!);
    }

    protected override void OnDisable() => CallFunction("OnDisable");

    /// <summary>A clip event calls the table's function of its name with the event's text, or else its number.</summary>
    bool IClipEventReceiver.ReceiveClipEvent(in ClipEvent clipEvent)
    {
        string name = clipEvent.functionName;
        InitLuaFunction(name);
        if (_functionsCache == null || !_functionsCache.ContainsKey(name))
            return false;
        CallFunction(name, clipEvent.text ?? (object)clipEvent.number);
        return true;
    }

    bool ILuaBatchedBehaviour.TryGetFrameCall(BatchedHook hook, out LuaFunction? function, out LuaTable? self)
    {
        function = hook switch
        {
            BatchedHook.Update => _update,
            BatchedHook.LateUpdate => _lateUpdate,
            _ => _fixedUpdate,
        };
        self = _luaTable;
        return function != null;
    }

    protected override void OnDestroy()
    {
        try
        {
            CallFunction("__destroy__");
        }
        finally
        {
            Release();
        }
    }

    private void Release()
    {
        if (_functionsCache != null)
        {
            foreach (LuaFunction function in _functionsCache.Values)
            {
                if (function.Reference > 0)
                    function.Dispose();
            }
            _functionsCache = null;
        }
        _update = _lateUpdate = _fixedUpdate = null;
        if (_luaTable != null && _luaTable.Reference > 0)
            _luaTable.Dispose();
        _luaTable = null;
    }

    // For tests: the handles the component holds right now.
    internal IReadOnlyCollection<LuaFunction> CachedFunctions => _functionsCache?.Values ?? (IReadOnlyCollection<LuaFunction>)[];
    internal LuaTable? AttachedTable => _luaTable;
}

/// <summary>
/// How scripts reach <see cref="LuaBehaviour.Create"/>: <c>Kestrine.LuaBehaviourEntry.Create(sceneObject, tbl)</c>.
/// The component class itself stays unregistered for scripts (they see the component as an engine behaviour).
/// </summary>
public static class LuaBehaviourEntry
{
    public static LuaBehaviour Create(SceneObject go, LuaTable table) => LuaBehaviour.Create(go, table);
}
