using Engine;

namespace Kestrine;

/// <summary>
/// The running activity of the android emulation. Its <see cref="ovrinToAndroid"/> answers like the phone's
/// SDK would, from <see cref="SdkTestAnswers"/>: the returned text at once, and a callback later from a
/// worker thread through the engine's message call to the "Driver" object's callToOvrin, in call order.
/// </summary>
public sealed class StandInActivity : IJavaObject
{
    public const string CallbackObject = "Driver";
    public const string CallbackMethod = "callToOvrin";

    private readonly Action<string, string, string> _post;
    private readonly object _gate = new();
    private Task _lastCallback = Task.CompletedTask;

    /// <param name="version">The SDK version answered to code 4; it names the device's data folder.</param>
    /// <param name="post">The message call that carries callbacks to the main thread.</param>
    public StandInActivity(string version = SdkTestAnswers.Version, Action<string, string, string>? post = null)
    {
        Version = version;
        _post = post ?? SceneMessages.Post;
    }

    public string Version { get; }

    public string? CallString(string methodName, int code, string data)
    {
        if (methodName != SDKManager.JavaMethod)
            throw new JavaException("java.lang.NoSuchMethodError: no method " + methodName + "(ILjava/lang/String;)Ljava/lang/String;");
        return ovrinToAndroid(code, data);
    }

    public string ovrinToAndroid(int code, string data)
    {
        if (code == 4)
            return Version;
        SdkAnswer answer = SdkTestAnswers.For(code, data);
        if (answer.Reported != null)
            Report(SdkCallbackText.Format(code, answer.Reported));
        return answer.Returned;
    }

    private void Report(string text)
    {
        lock (_gate)
            _lastCallback = _lastCallback.ContinueWith(_ => _post(CallbackObject, CallbackMethod, text), TaskScheduler.Default);
    }
}
