// sdk: the SDK bridge to the Java side and its desktop stand-in. Uses the engine's platform and scene messages and
// the Lua manager.

using Engine;

namespace Kestrine;

/// <summary>
/// The bridge between the scripts and the platform SDK on the Android Java side. Down: <see cref="ucall"/> calls
/// the activity's ovrinToAndroid(int, String) and returns its answer. Up: the Java side's asynchronous results
/// arrive through the engine's message call to this object's <see cref="callToOvrin"/>, which hands them to the
/// scripts' global callToOvrin. Codes and texts are the scripts' business; the host only asks code 4 (the
/// SDK's version) at boot. Non-android players answer through the test responder <see cref="winCall"/>.
/// </summary>
public partial class SDKManager : Behaviour
{
    /// <summary>The engine's Java player class, which holds the running activity.</summary>
    public const string PlayerClassName = "org.kestrine.engine.EnginePlayer";
    public const string ActivityField = "currentActivity";
    public const string JavaMethod = "ovrinToAndroid";

    private bool _showLog = true;
    private IJavaClass? androidJc;
    private IJavaObject? androidJo;
    private LuaManager? lua;

    protected override void Awake()
    {
        if (Application.platform != TargetPlatform.Android)
            return;
        try
        {
            androidJc = JavaBridge.vm.FindClass(PlayerClassName);
            androidJo = androidJc.GetStaticObject(ActivityField);
        }
        catch (Exception e)
        {
            androidJc = null;
            androidJo = null;
            Util.LogError("SDKManager: no Java activity (" + PlayerClassName + "." + ActivityField + "): " + e.Message + "; every ucall will fail");
        }
    }

    /// <summary>Asks the SDK; blocks the main thread while the Java method runs. Java failures reach the caller.</summary>
    public string? ucall(int code, string data)
    {
        log(DescribeCall(code, data));
        if (Application.platform != TargetPlatform.Android)
            return winCall(code, data);
        if (androidJo == null)
            throw new InvalidOperationException("SDKManager.ucall(" + code + "): there is no Java activity to call " + JavaMethod + " on (see the error logged when the bridge was created)");
        return androidJo.CallString(JavaMethod, code, data ?? "");
    }

    /// <summary>
    /// The diagnostic line of a call. SDK data can hold login tokens and account details, and on a device the
    /// line lands in the persistent log file, so only the desktop player's line carries the data itself.
    /// </summary>
    private static string DescribeCall(int code, string? data)
    {
        string line = "ucall code=" + code + ",length=" + (data?.Length ?? 0);
        bool onDevice = Application.platform is TargetPlatform.Android or TargetPlatform.Ios;
        return onDevice ? line : line + ",data=" + data;
    }

    /// <summary>An SDK result for the scripts; the Java side sends it through the message call, scripts may loop one back.</summary>
    public void callToOvrin(string data)
    {
        Util.Log("callToOvrin:" + data);
        if (!IsAlive(lua))
            lua = FindComponent<LuaManager>();
        // Before the Lua manager is added (early in the boot) the text is dropped after the log line.
        lua?.CallFunction("callToOvrin", data);
    }

    public void showLogEnable(bool enable) => _showLog = enable;

    /// <summary>The bridge's own diagnostics, silenced by showLogEnable(false).</summary>
    public void log(string content)
    {
        if (_showLog)
            Util.Log(content);
    }

    protected override void OnDestroy() => lua = null;
}
