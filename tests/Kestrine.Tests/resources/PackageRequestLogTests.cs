/*
 * Boots an extraction package configured as "android" and checks that GameConfig.lua is logged as
 * unpacked in a strictly later frame than the one that logs the start of the copy step. A log
 * handler pairs each message with its frame number during the boot, and the two frames are looked
 * up in that list afterwards.
 */
using Engine;

namespace Kestrine.Tests.Extraction;

public class PackageRequestLogTests
{
    [Fact]
    public void OnAndroidAnEntryScriptIsLoggedAsUnpackedOnlyOnceItsRequestIsDone()
    {
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        package.SeedResources(data);
        package.SeedEntryScripts(data, "data", "GameConfig.lua");
        package.Boot.Configure("android");
        var frames = new List<(string Line, int Frame)>();
        // The lock lets messages logged on different threads share the list; the lookups below run
        // after the handler is detached.
        LogMessageHandler note = (message, _, _) => { lock (frames) frames.Add((message, Time.frameCount)); };
        ConsoleLog.MessageReceivedThreaded += note;
        try
        {
            package.BootToEnd();
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= note;
        }

        package.AssertLuaStartedOnce();
        // The copy step starts in the frame that found the script missing; the package request answers in a later one.
        int started = frames.First(f => f.Line.EndsWith("Android UnZipResource", StringComparison.Ordinal)).Frame;
        int unpacked = frames.First(f => f.Line.Contains("[OnExtractGameLua] 正在解包文件:>", StringComparison.Ordinal)
            && f.Line.EndsWith("gamelua/GameConfig.lua", StringComparison.Ordinal)).Frame;
        Assert.True(unpacked > started, $"logged in frame {unpacked}, the step started in frame {started}");
    }
}
