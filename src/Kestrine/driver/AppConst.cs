using Engine;

namespace Kestrine;

/// <summary>Build-time constants of the client and the folders read from the desktop configuration.</summary>
public class AppConst
{
    public const bool DebugMode = true;
    public const bool LuaByteMode = false;
    public const int GameFrameRate = 30;
    public const string AppName = "Kestrine";
    public const string LuaTempDir = "luaTemp/";
    public const string ExtName = ".ovrin3d";
    public const string AssetDir = "StreamingAssets";

    /// <summary>Names the versioned data folder; replaced at boot by the SDK's version when it has one.</summary>
    public static string Version = "1.0";

    public static string PcLuaPath = "";
    public static string PcResPath = "";
    public static string PcKestrine = "";

    public static string FrameworkRoot => Application.dataPath + "/Kestrine";

    /// <summary>3 on a device, 2 on the desktop player (1 is treated like 2 wherever the mode is tested).</summary>
    public static int PlayerMode => Application.isMobilePlatform ? 3 : 2;
}
