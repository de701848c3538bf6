using Engine;

namespace Kestrine;

/// <summary>The folder the log files go to, per platform.</summary>
public static class LogFolder
{
    /// <summary>
    /// The log folder (ending in "/") for a platform and its folders. In the editor the folder is named after
    /// the project, and <paramref name="announce"/> is true: the writer then prints where the logs go.
    /// </summary>
    public static string For(TargetPlatform platform, string shippedFilesFolder, string savedDataFolder,
        out bool announce)
    {
        announce = false;
        if (platform == TargetPlatform.DesktopWindows)
            return shippedFilesFolder.Replace("StreamingAssets", "") + "/RunResource/Log/";
        if (PlatformSetting.IsEditor(platform))
        {
            announce = true;
            string project = shippedFilesFolder.Replace("\\", "/").Replace("/Assets/StreamingAssets", "");
            int lastSlash = project.LastIndexOf('/');
            string projectName = lastSlash >= 0 ? project[lastSlash..] : project;
            return savedDataFolder + projectName + "/RunResource/Log/";
        }
        return savedDataFolder + "/Log/";
    }
}
