using Engine;

namespace Pelbrook;

/// <summary>
/// Fires the base script's frame events once given a started state: at each update
/// <c>pelbrook.update(deltaTime, unscaledDeltaTime)</c> and then the release of the objects and handles
/// that scripts dropped, at each late update <c>pelbrook.lateUpdate()</c>, at each fixed step
/// <c>pelbrook.fixedUpdate(fixedDeltaTime)</c>. A script error leaves the hook as a <see cref="LuaException"/>.
/// </summary>
public class LuaLooper : Behaviour
{
    public const string UpdateFunction = "pelbrook.update";
    public const string LateUpdateFunction = "pelbrook.lateUpdate";
    public const string FixedUpdateFunction = "pelbrook.fixedUpdate";

    private LuaState? _state;
    private LuaFunction? _update;
    private LuaFunction? _lateUpdate;
    private LuaFunction? _fixedUpdate;

    /// <summary>The state whose events this looper fires; null stops the events.</summary>
    public LuaState? luaState
    {
        get => _state;
        set
        {
            ReleaseHandles();
            _state = value;
            if (value == null)
                return;
            _update = value.GetFunction(UpdateFunction);
            _lateUpdate = value.GetFunction(LateUpdateFunction);
            _fixedUpdate = value.GetFunction(FixedUpdateFunction);
        }
    }

    protected override void Update()
    {
        LuaState? s = _state;
        if (s == null || s.IsClosed)
            return;
        try
        {
            if (_update is { Reference: > 0 } f)
                f.Call(Time.deltaTime, Time.unscaledDeltaTime);
        }
        finally
        {
            if (!s.IsClosed)
                s.ReleaseDroppedObjects();
        }
    }

    protected override void LateUpdate()
    {
        if (_state is { IsClosed: false } && _lateUpdate is { Reference: > 0 } f)
            f.Call();
    }

    protected override void FixedUpdate()
    {
        if (_state is { IsClosed: false } && _fixedUpdate is { Reference: > 0 } f)
            f.Call(Time.fixedDeltaTime);
    }

    protected override void OnDestroy()
    {
        ReleaseHandles();
        _state = null;
    }

    public void Destroy() => SceneObject.Destroy(this);

    private void ReleaseHandles()
    {
        // The handles belong to the state's function cache; forgetting them is enough.
        _update = _lateUpdate = _fixedUpdate = null;
    }
}
