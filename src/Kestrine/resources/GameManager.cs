using Engine;

namespace Kestrine;

/// <summary>
/// Prepares scripts and resources for the Lua host and starts it. Added by the boot driver; its work starts
/// the moment it is added.
/// </summary>
public class GameManager : Behaviour
{
    protected override void Awake() => Init();

    private void Init()
    {
        OnResourceInited();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.targetFrameRate = AppConst.GameFrameRate;
    }

    public void OnResourceInited()
    {
        sceneObject.AddComponent<LuaManager>();
        LuaManager.instance!.InitStart();
    }
}
