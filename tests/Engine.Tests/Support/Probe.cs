using Engine;

namespace Engine.Tests;

/// <summary>Writes every lifecycle callback it receives into a shared journal as "object.Callback".</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    public string label = "";

    private string Who => label.Length > 0 ? label : sceneObject.name;

    protected override void Awake() => Journal.Add(Who + ".Awake");
    protected override void OnEnable() => Journal.Add(Who + ".OnEnable");
    protected override void Start() => Journal.Add(Who + ".Start");
    protected override void Update() => Journal.Add(Who + ".Update");
    protected override void FixedUpdate() => Journal.Add(Who + ".FixedUpdate");
    protected override void LateUpdate() => Journal.Add(Who + ".LateUpdate");
    protected override void OnApplicationPause(bool paused) => Journal.Add(Who + ".Pause(" + paused + ")");
    protected override void OnDisable() => Journal.Add(Who + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Who + ".OnDestroy");
}

/// <summary>A behaviour with no per-frame hooks: the loop must never list it.</summary>
public class Quiet : Behaviour
{
}

/// <summary>Counts its updates.</summary>
public class UpdateCounter : Behaviour
{
    public int updates;

    protected override void Update() => updates++;
}
