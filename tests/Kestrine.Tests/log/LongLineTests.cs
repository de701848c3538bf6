using Engine;

namespace Kestrine.Tests.Log;

/// <summary>A message of many megabytes (a script's error built in a loop) reaches the log file, the engine
/// console and its listeners as one line of bounded length that says how much was cut.</summary>
public class LongLineTests
{
    private const int Huge = 10_000_000;

    [Fact]
    public void AHugeGameLogErrorIsCutOnceInTheFileAndOnTheConsole()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.ALL);
        string message = fx.Marker + new string('x', Huge);

        log.Error(message);

        string line = Assert.Single(LogFixture.ReadShared(fx.TodayFile(1)).Split(Environment.NewLine),
            l => l.StartsWith("[ERROR]") && l.Contains(fx.Marker));
        Assert.InRange(line.Length, LogWrite.MessageLimit, LogLineLimit.Characters);
        Assert.EndsWith("[line cut: " + (fx.Marker.Length + Huge) + " characters, the last "
            + (fx.Marker.Length + Huge - LogWrite.MessageLimit) + " left out]", line);
        // The entry is sent to the console too; it is short enough there not to be cut again.
        var shown = fx.Messages().First(m => m.Type == ConsoleMessageKind.Error && m.Message.StartsWith("[ERROR]"));
        Assert.Equal(1, CountOf(shown.Message, "[line cut:"));
    }

    [Fact]
    public void AHugeConsoleMessageReachesListenersCutWithTheSurrogatePairKept()
    {
        using var fx = new LogFixture();
        // A pair that straddles the limit is kept whole or left out whole, never split.
        string message = fx.Marker + new string('y', LogLineLimit.Characters - fx.Marker.Length - 1) + "😀" + new string('z', Huge);

        ConsoleLog.LogError(message);

        var received = Assert.Single(fx.Messages());
        Assert.StartsWith(fx.Marker + "yyy", received.Message);
        Assert.InRange(received.Message.Length, LogLineLimit.Characters - 1, LogLineLimit.Characters + 100);
        Assert.False(char.IsHighSurrogate(received.Message[LogLineLimit.Characters - 1]));
        Assert.Contains(" … [line cut: " + message.Length + " characters, the last " + (message.Length - LogLineLimit.Characters + 1)
            + " left out]", received.Message);
    }

    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;
}
