/*
 * Gives LogFolder.For a platform, a StreamingAssets path and the data path "/data", and checks the
 * returned folder and the out flag.
 */
using Engine;

namespace Kestrine.Tests.Log;

public class LogFolderTests
{
    /// <summary>
    /// The Windows player logs beside StreamingAssets, double slash included. Editors put the
    /// project folder's name under the data path: D:\work\Demo\Assets\StreamingAssets gives
    /// /data/Demo/RunResource/Log/. The other rows ignore the streaming path, and only editors set
    /// the flag.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "C:/Games/Demo/Demo_Data/StreamingAssets", "C:/Games/Demo/Demo_Data//RunResource/Log/", false)]
    [InlineData(RuntimePlatform.WindowsEditor, @"D:\work\Demo\Assets\StreamingAssets", "/data/Demo/RunResource/Log/", true)]
    [InlineData(RuntimePlatform.LinuxEditor, "/home/dev/Demo/Assets/StreamingAssets", "/data/Demo/RunResource/Log/", true)]
    [InlineData(RuntimePlatform.Android, "jar:file:///app/base.apk!/assets", "/data/Log/", false)]
    [InlineData(RuntimePlatform.IPhonePlayer, "/bundle/Data/Raw", "/data/Log/", false)]
    [InlineData(RuntimePlatform.LinuxPlayer, "/opt/demo/StreamingAssets", "/data/Log/", false)]
    [InlineData(RuntimePlatform.OSXPlayer, "/Applications/Demo.app/StreamingAssets", "/data/Log/", false)]
    public void EachPlatformHasItsLogFolder(RuntimePlatform platform, string streamingAssets, string expected, bool announced)
    {
        Assert.Equal(expected, LogFolder.For(platform, streamingAssets, "/data", out bool announce));
        Assert.Equal(announced, announce);
    }
}
