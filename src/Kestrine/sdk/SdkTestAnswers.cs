namespace Kestrine;

/// <summary>What the SDK's test responder answers to a request: the returned text and, when the request reports
/// back, the data of its callback (whose code is the request's code).</summary>
public readonly record struct SdkAnswer(string Returned, string? Reported);

/// <summary>
/// The fixed answers that stand in for the phone's SDK: the desktop player's winCall gives them at once, the
/// android emulation's stand-in Java side gives the same ones with its callbacks coming back later.
/// </summary>
public static class SdkTestAnswers
{
    public const string GameTitle = "Tessaran";
    public const string Version = "1.0.0";

    public static SdkAnswer For(int code, string data) => code switch
    {
        1 => new(data, "test"),
        2 => new(GameTitle, null),
        4 => new(Version, null),
        5 => new("99999999", null),
        9 => new("iphoneXX", null),
        10 => new("00:00:00:00:00:00", null),
        201 => new("", data + "," + data),
        2000 => new("", "true"),
        2001 => new("", "testLoginSdkParam"),
        2009 => new("ml", null),
        _ => new("", null),
    };
}
