namespace Kestrine;

public partial class SDKManager
{
    /// <summary>
    /// The desktop player's stand-in for the Java side: the answers of <see cref="SdkTestAnswers"/>, with a
    /// request's callback delivered to callToOvrin before this returns.
    /// </summary>
    public string winCall(int code, string data)
    {
        SdkAnswer answer = SdkTestAnswers.For(code, data ?? "");
        if (answer.Reported != null)
            callback(code, answer.Reported);
        return answer.Returned;
    }

    private void callback(int code, string data) => callToOvrin(SdkCallbackText.Format(code, data));
}
