/*
 * Checks what a GameLog lets through, how its entries read and where they go. A test takes a log
 * from a LogFixture, writes texts that carry the fixture's marker, and looks for that marker in
 * today's first file or among the console messages, so entries of other tests don't count.
 * LogAtEveryLevel and Levels work as a pair for the filter tests: one writes at all levels, the
 * other lists the levels that arrived, in order. Engine reports come in through ConsoleLog.Write,
 * or straight through ProcessExceptionReport.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Kestrine.Tests.Log;

public class GameLogTests
{
    private const string Me = "Kestrine.Tests.Log.GameLogTests";

    private static string[] Entries(LogFixture fx) =>
        LogFixture.ReadShared(fx.TodayFile(1)).Split(Environment.NewLine).Where(l => l.Contains(fx.Marker)).ToArray();

    /// <summary>
    /// Writes at the five named levels in order, then at 9, which has no name and shows whether the
    /// filter lets unknown levels by.
    /// </summary>
    private static void LogAtEveryLevel(GameLog log, string marker)
    {
        log.Debug("d " + marker);
        log.Info("i " + marker);
        log.Warin("w " + marker);
        log.Error("e " + marker);
        log.Except(new InvalidOperationException("x " + marker));
        log.Write(9, "nine " + marker);
    }

    /// <summary>
    /// Takes the text between the first brackets, so the marker must sit only on the line that
    /// opens an entry.
    /// </summary>
    private static string[] Levels(LogFixture fx) =>
        Entries(fx).Select(l => l[1..l.IndexOf(']')]).ToArray();

    [Fact]
    public void AFreshLogLetsTheFiveLevelsThroughAndClearStopsEverything()
    {
        // The first round gives five entries, as 9 is dropped. After Clear neither the second
        // round nor the engine report adds one.
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        LogAtEveryLevel(log, fx.Marker);
        log.Clear();
        LogAtEveryLevel(log, fx.Marker);
        log.ProcessExceptionReport("engine " + fx.Marker, "stack", ConsoleMessageKind.Error);

        Assert.Equal(new[] { "DEBUG", "INFO", "WARNING", "ERROR", "EXCEPT" }, Levels(fx));
    }

    [Fact]
    public void AddLevelAllRestoresExactlyOneToFiveAndTextsAreExact()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        // Starting from nothing, "warning" in small letters, "" and null add no level, so the
        // first round writes nothing. "WARNING" lets w2 through, and ALL then gives five entries,
        // still without 9: six in total.
        log.Clear();
        log.AddLevel("warning");
        log.AddLevel("");
        log.AddLevel((string?)null);
        LogAtEveryLevel(log, fx.Marker);
        log.AddLevel("WARNING");
        log.Warin("w2 " + fx.Marker);
        log.AddLevel(LogLevel.ALL);
        LogAtEveryLevel(log, fx.Marker);

        Assert.Equal(new[] { "WARNING", "DEBUG", "INFO", "WARNING", "ERROR", "EXCEPT" }, Levels(fx));
    }

    [Fact]
    public void AnUnknownLevelHasNoTextAndPassesOnlyOnceAdded()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        log.Write(9, "dropped " + fx.Marker);
        log.AddLevel((LogLevel)9);
        log.Write(9, "kept " + fx.Marker, new FormatException("bad " + fx.Marker));
        log.SysLogWrite(9, "MINE", "own text " + fx.Marker);

        string[] entries = LogFixture.ReadShared(fx.TodayFile(1)).Split(Environment.NewLine);
        Assert.DoesNotContain(entries, l => l.Contains("dropped"));
        // The level's text is empty, which leaves a bare pair of brackets. The exception's message
        // gets a line of its own, and SysLogWrite puts the text it is given in place of the
        // level's.
        Assert.Contains(entries, l => l.StartsWith("[][", StringComparison.Ordinal) && l.EndsWith("] kept " + fx.Marker));
        Assert.Contains("message:bad " + fx.Marker, entries);
        Assert.Contains(entries, l => l.StartsWith("[MINE][", StringComparison.Ordinal) && l.Contains($"[{Me}-{nameof(AnUnknownLevelHasNoTextAndPassesOnlyOnceAdded)}(): ]"));
    }

    [Fact]
    public void TrackInfoNamesTheCallerAndWriteNamesTwoCallsFurtherUp()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        // A round writes three entries, so i, i + 1 and i + 2 below are its helper, direct and
        // write lines. Info names the method that called it. Write passes over WriteOneMore and
        // WriteFromHere and names the test.
        for (int i = 0; i < 3; i++)
        {
            ShapedLikeUtilLog(log, "helper " + fx.Marker);
            log.Info("direct " + fx.Marker);
            WriteFromHere(log, "write " + fx.Marker);
        }

        string[] entries = Entries(fx);
        Assert.Equal(9, entries.Length);
        string test = nameof(TrackInfoNamesTheCallerAndWriteNamesTwoCallsFurtherUp);
        for (int i = 0; i < 9; i += 3)
        {
            Assert.Contains($"][{Me}-{nameof(ShapedLikeUtilLog)}(): ] helper", entries[i]);
            Assert.Contains($"][{Me}-{test}(): ] direct", entries[i + 1]);
            Assert.Contains($"][{Me}-{test}(): ] write", entries[i + 2]);
        }
    }

    // The host log's own shape: the game log's entry point is its last call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShapedLikeUtilLog(GameLog log, string text) => log.Info(text);

    /// <summary>
    /// NoInlining keeps this method as a frame of its own; without it, Write's count of two would
    /// end one call too far up.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFromHere(GameLog log, string text) => WriteOneMore(log, text);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteOneMore(GameLog log, string text)
    {
        log.Write(2, text);
        // A call after Write keeps Write from being the last one, which could let the runtime drop
        // this frame before the callers are looked up.
        GC.KeepAlive(log);
    }

    [Theory]
    [InlineData(ConsoleMessageKind.Warning, null)]
    [InlineData(ConsoleMessageKind.Assertion, null)]
    [InlineData(ConsoleMessageKind.Plain, null)]
    [InlineData(ConsoleMessageKind.Error, "SYS_ERROR")]
    [InlineData(ConsoleMessageKind.Exception, "SYS_EXCEPT")]
    public void OnlyEngineErrorsAndExceptionsReachTheFile(ConsoleMessageKind type, string? level)
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        ConsoleLog.Write(type, "engine " + fx.Marker, "the stack");
        // This one is an error too, yet it is dropped because of its text, whatever the first
        // report's kind.
        ConsoleLog.Write(ConsoleMessageKind.Error, "Failed to get pixels of splat texture " + fx.Marker, "s");

        string text = LogFixture.ReadShared(fx.TodayFile(1));
        Assert.DoesNotContain("splat texture " + fx.Marker, text);
        if (level == null)
        {
            Assert.DoesNotContain(fx.Marker, text);
            return;
        }
        // Splitting at the marker gives one piece more than it has hits, so a single piece after
        // the first means exactly one entry.
        Assert.Single(text.Split(fx.Marker).Skip(1));
        // Inside an entry the reason follows a bare \n, while the entry ends with the platform's
        // line break, hence the optional \r.
        Assert.Matches(@"(?m)^\[" + level + @"\]\[[^]]+\]\[Engine\.ConsoleLog-Write\(\): \] message:engine " + fx.Marker
            + "\nreason:the stack\r?$", text);
    }

    [Fact]
    public void EngineReportsFollowTheLevelFilter()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        // With only EXCEPT let in, an engine exception passes and an engine error doesn't: the
        // SYS_ entries obey the same levels as the log's own.
        log.Clear();
        log.AddLevel(LogLevel.EXCEPT);
        ConsoleLog.Write(ConsoleMessageKind.Error, "error " + fx.Marker, "s");
        ConsoleLog.Write(ConsoleMessageKind.Exception, "exception " + fx.Marker, "s");

        string text = LogFixture.ReadShared(fx.TodayFile(1));
        Assert.DoesNotContain("error " + fx.Marker, text);
        Assert.Contains("[SYS_EXCEPT]", text);
    }

    [Fact]
    public void AnErrorLineEchoesOnceAsASysErrorAndStops()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.ALL);
        // The error goes to the console as an Error, which comes back to the log as an engine
        // report and is written as SYS_ERROR. That echo is printed as a plain message, and plain
        // messages aren't reported back, so the chain ends there.
        log.Error("boom " + fx.Marker);

        // Other live logs of the process may echo the error too; none may echo an echo.
        var messages = fx.Messages();
        var error = Assert.Single(messages, m => m.Type == ConsoleMessageKind.Error);
        Assert.StartsWith("[ERROR][", error.Message);
        Assert.Contains(messages, m => m.Type == ConsoleMessageKind.Plain && m.Message.StartsWith("[SYS_ERROR][", StringComparison.Ordinal));
        Assert.DoesNotContain(messages, m => m.Message.Contains("message:[SYS_ERROR]"));

        string expectedEcho = "] message:" + error.Message + "\nreason:" + error.Stack;
        string text = LogFixture.ReadShared(fx.TodayFile(1));
        // The echo is written while the outer entry is still on its way to the console, so it comes first.
        int echo = text.IndexOf(expectedEcho + Environment.NewLine, StringComparison.Ordinal);
        // The line break in front tells the entry itself from the copy quoted in the echo, which
        // stands after "message:". These are the two hits counted below.
        int entry = text.IndexOf(Environment.NewLine + error.Message + Environment.NewLine, StringComparison.Ordinal);
        Assert.True(echo > 0 && entry > echo, text);
        Assert.Equal(2, text.Split("boom " + fx.Marker).Length - 1);
    }

    [Fact]
    public void OutputWayFollowsTheWriterAndSwitchingToFileOpensNone()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.CONSLE);
        // The file is opened only when the log is made with a way that needs one. After this
        // switch the text reaches neither a file nor the console.
        log.outputWay = LogOutputWay.FILE;
        log.Info("quiet " + fx.Marker);

        Assert.Equal(LogOutputWay.FILE, log.outputWay);
        Assert.False(Directory.Exists(fx.Folder));
        Assert.Empty(fx.Messages());
    }

    [Fact]
    public void ACloseLogStillWritesToTheConsole()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.ALL);
        // Closing ends only the file half of ALL: the file is still there to read but gets nothing
        // more.
        log.close();
        log.Info("after " + fx.Marker);

        Assert.Single(fx.Messages());
        Assert.DoesNotContain(fx.Marker, LogFixture.ReadShared(fx.TodayFile(1)));
    }
}
