/*
 * Checks that LogFolder.For turns a platform, its streaming-assets path and a data folder into the
 * expected log folder, and reports through its out parameter whether that folder is to be
 * announced.
 */
using Engine;

namespace Kestrine.Tests.Log;

public class LogFolderTests
{
    /// <summary>
    /// The data folder is "/data" in each row. The desktop Windows row ignores it and builds on the
    /// parent of StreamingAssets, double slash included; the editor rows add the project name,
    /// Demo.
    /// </summary>
    [Theory]
    [InlineData(TargetPlatform.DesktopWindows, "C:/Games/Demo/Demo_Data/StreamingAssets", "C:/Games/Demo/Demo_Data//RunResource/Log/", false)]
    [InlineData(TargetPlatform.EditorWindows, @"D:\work\Demo\Assets\StreamingAssets", "/data/Demo/RunResource/Log/", true)]
    [InlineData(TargetPlatform.EditorLinux, "/home/dev/Demo/Assets/StreamingAssets", "/data/Demo/RunResource/Log/", true)]
    [InlineData(TargetPlatform.Android, "jar:file:///app/base.apk!/assets", "/data/Log/", false)]
    [InlineData(TargetPlatform.Ios, "/bundle/Data/Raw", "/data/Log/", false)]
    [InlineData(TargetPlatform.DesktopLinux, "/opt/demo/StreamingAssets", "/data/Log/", false)]
    [InlineData(TargetPlatform.DesktopMac, "/Applications/Demo.app/StreamingAssets", "/data/Log/", false)]
    public void EachPlatformHasItsLogFolder(TargetPlatform platform, string streamingAssets, string expected, bool announced)
    {
        Assert.Equal(expected, LogFolder.For(platform, streamingAssets, "/data", out bool announce));
        Assert.Equal(announced, announce);
    }
}
