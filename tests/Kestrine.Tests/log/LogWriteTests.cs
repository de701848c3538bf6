/*
 * Runs LogWrite against real files in a temporary folder and checks the bytes on disk, the file
 * number chosen and the console messages. A writer picks and opens its file when it is
 * constructed, so files a test prepares with MakeFile must exist before the writer does. Writers
 * made through LogFixture are closed by its Dispose; a test that constructs its own has to close
 * it if it opened a file. Writers share one file unless they are given separate LogFileTable
 * objects, which makes them compete for files as two processes would.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Kestrine.Tests.Log;

public class LogWriteTests
{
    [Fact]
    public void FirstEntryCreatesTheFolderAndTodaysFirstFileInTheEntryFormat()
    {
        using var fx = new LogFixture();
        var writer = fx.Writer(LogOutputWay.ALL);

        writer.write("Some.Type-Method(): ", "INFO", "hello " + fx.Marker);
        writer.write("Other-Step(): ", "WARNING", "第二行 " + fx.Marker);

        // The bytes are read raw because a text reader would swallow a byte order mark; 0xEF is
        // the first byte of the UTF-8 one, so the file must start without it.
        byte[] bytes = File.ReadAllBytes(fx.TodayFile(1));
        Assert.NotEqual(0xEF, bytes[0]);
        string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split(Environment.NewLine);
        // Both entries end in a newline, so splitting two entries gives three parts, the last one
        // empty.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\[INFO\]\[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{3}\]\[Some\.Type-Method\(\): \] hello " + fx.Marker + "$", lines[0]);
        Assert.EndsWith("][Other-Step(): ] 第二行 " + fx.Marker, lines[1]);
        Assert.Equal("", lines[2]);
        Assert.Equal(fx.TodayFile(1), writer.CurrentFilePath);
    }

    /// <summary>
    /// The entries are chosen to upset anything a writer might keep between calls: a new day, a
    /// repeated millisecond, an unchanged level and track on another day, and a clock that goes
    /// back. The expected bytes come from LogEntry.Format, so file and console text cannot drift
    /// apart.
    /// </summary>
    [Fact]
    public void FileEntriesAreTheUtf8OfTheConsoleTextAcrossMidnightAndForAnyText()
    {
        using var fx = new LogFixture();
        var now = new DateTime(2024, 3, 15, 23, 59, 59, 999);
        // The lambda reads the local variable at each call, so assigning it in the loop moves the
        // writer's clock.
        var writer = new LogWrite(LogOutputWay.FILE, fx.LogDir, () => now);
        var entries = new (DateTime Time, string Level, string Track, string Message)[]
        {
            (new DateTime(2024, 3, 15, 23, 59, 59, 999), "INFO", "A-b(): ", "plain"),
            (new DateTime(2024, 3, 16, 0, 0, 0, 0), "SYS_ERROR", "", "第二天 😀 é"),
            (new DateTime(2024, 3, 16, 13, 5, 7, 42), "", "Ünïcode-Tÿpe(): ", "lone \ud800 surrogate, quote \" \n next line"),
            (new DateTime(2024, 3, 16, 13, 5, 7, 42), "", "Ünïcode-Tÿpe(): ", "same millisecond"),
            (new DateTime(2024, 3, 17, 0, 0, 0, 0), "", "Ünïcode-Tÿpe(): ", "next day, same level and track info"),
            (new DateTime(2023, 12, 31, 9, 0, 0, 1), "DEBUG", "T-m(): ", "the clock set back a year"),
        };

        var expected = new List<byte>();
        foreach (var e in entries)
        {
            now = e.Time;
            writer.write(e.Track, e.Level, e.Message);
            // UTF8.GetBytes turns the lone surrogate into the replacement character, so the file
            // must hold that too.
            expected.AddRange(System.Text.Encoding.UTF8.GetBytes(LogEntry.Format(e.Level, e.Time, e.Track, e.Message) + Environment.NewLine));
        }
        writer.close();

        // The entries span several dates but are far too small to fill a file, so they all stay in
        // the one opened on the first day.
        Assert.Equal(expected, File.ReadAllBytes(Path.Combine(fx.Folder, "log_20240315_1.log")));
    }

    [Fact]
    public void TheWritersClockGivesTheLocalTime()
    {
        // The clock is read between two system readings, and the range is inclusive, so equal
        // ticks pass. DateTime comparison ignores Kind, which is why it is asserted separately.
        DateTime before = DateTime.Now;
        DateTime clock = LocalClock.Now();
        DateTime after = DateTime.Now;

        Assert.InRange(clock, before, after);
        Assert.Equal(DateTimeKind.Local, clock.Kind);
    }

    /// <summary>
    /// {0} becomes today's date. The highest number wins even with gaps, as 1 and 3 give 3, and the
    /// prefix and extension may differ. In the third row no name counts (no number, no extension,
    /// an extra part or another day), so the writer starts at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "log_{0}_1.log", "log_{0}_3.log" }, 3)]
    [InlineData(new[] { "log_{0}_1.log", "anything_{0}_7.txt" }, 7)]
    [InlineData(new[] { "log_{0}.log", "log_{0}_x.log", "log_{0}_9", "log_{0}_8_2.log", "log_19990101_6.log" }, 1)]
    [InlineData(new[] { "log_{0}_2.log", "log_{0}_-4.log" }, 2)]
    public void ARestartAppendsToTheHighestNumberOfTheDay(string[] existing, int expected)
    {
        using var fx = new LogFixture();
        foreach (string name in existing)
            LogFixture.MakeFile(Path.Combine(fx.Folder, string.Format(name, fx.Today)), 10);

        fx.Writer(LogOutputWay.FILE).write("", "INFO", fx.Marker);

        Assert.Contains(fx.Marker, LogFixture.ReadShared(fx.TodayFile(expected)));
    }

    /// <summary>
    /// Five mebibytes are 5 * 1024 * 1024 = 5242880 bytes. The length is checked before the entry
    /// is added, so a file one byte short still takes a whole entry and ends above the limit, while
    /// a file exactly at the limit takes nothing more.
    /// </summary>
    [Theory]
    [InlineData(5242879, 1)]
    [InlineData(5242880, 2)]
    public void TheSizeCheckBeforeAnEntryRollsOverAtFiveMebibytes(long existingLength, int expectedFile)
    {
        using var fx = new LogFixture();
        LogFixture.MakeFile(fx.TodayFile(1), existingLength);

        fx.Writer(LogOutputWay.FILE).write("", "INFO", fx.Marker);

        Assert.Contains(fx.Marker, LogFixture.ReadShared(fx.TodayFile(expectedFile)));
        // When the entry belongs in file 2, file 1 must keep its exact length.
        Assert.True(expectedFile == 1 || new FileInfo(fx.TodayFile(1)).Length == existingLength);
    }

    [Fact]
    public void AFullHighestFileSendsTheFirstEntryToTheNextNumber()
    {
        using var fx = new LogFixture();
        // Number 2 is free, yet the entry goes to 4: numbering continues from the highest file and
        // does not fill gaps.
        LogFixture.MakeFile(fx.TodayFile(1), 10);
        LogFixture.MakeFile(fx.TodayFile(3), LogWrite.fileMaxSize + 100);

        fx.Writer(LogOutputWay.FILE).write("", "INFO", fx.Marker);

        Assert.Contains(fx.Marker, LogFixture.ReadShared(fx.TodayFile(4)));
    }

    [Fact]
    public void EntriesAfterMidnightStayInTheOldFileUntilItIsFull()
    {
        using var fx = new LogFixture();
        var now = new DateTime(2024, 3, 15, 23, 59, 59);
        string oldFile = Path.Combine(fx.Folder, "log_20240315_1.log");
        // Ten bytes below the limit leaves room for exactly one more entry: the first passes the
        // size check and pushes the file over, so the second must roll over.
        LogFixture.MakeFile(oldFile, LogWrite.fileMaxSize - 10);
        var writer = fx.Writer(LogOutputWay.FILE, () => now);

        // Two seconds later it is 00:00:01 on the 16th. The date alone does not change the file;
        // the roll-over does, and then takes the new date and starts again at number 1.
        now = now.AddSeconds(2);
        writer.write("", "INFO", "after midnight " + fx.Marker);
        writer.write("", "INFO", "next day " + fx.Marker);

        Assert.Contains("[2024-03-16 00:00:01:000][] after midnight", LogFixture.ReadShared(oldFile));
        Assert.Contains("next day", LogFixture.ReadShared(Path.Combine(fx.Folder, "log_20240316_1.log")));
    }

    [Fact]
    public void ConsoleOnlyTouchesNoFolderEvenWhenWriting()
    {
        using var fx = new LogFixture();
        var writer = fx.Writer(LogOutputWay.CONSLE);
        writer.write("", "INFO", fx.Marker);
        // Switching to FILE afterwards opens nothing, since the file is chosen at construction.
        // This entry therefore goes nowhere, and the single console message is the first one.
        writer.outputWay = LogOutputWay.FILE;
        writer.write("", "INFO", fx.Marker);

        Assert.False(Directory.Exists(fx.Folder));
        Assert.Single(fx.Messages());
    }

    /// <summary>
    /// The match is exact and case-sensitive: the SYS_ levels and lower-case "error" stay plain.
    /// </summary>
    [Theory]
    [InlineData("ERROR", ConsoleMessageKind.Error)]
    [InlineData("EXCEPT", ConsoleMessageKind.Error)]
    [InlineData("WARNING", ConsoleMessageKind.Warning)]
    [InlineData("SYS_ERROR", ConsoleMessageKind.Plain)]
    [InlineData("SYS_EXCEPT", ConsoleMessageKind.Plain)]
    [InlineData("INFO", ConsoleMessageKind.Plain)]
    [InlineData("error", ConsoleMessageKind.Plain)]
    [InlineData("", ConsoleMessageKind.Plain)]
    public void TheLevelTextChoosesTheConsoleSeverity(string level, ConsoleMessageKind expected)
    {
        using var fx = new LogFixture();
        fx.Writer(LogOutputWay.CONSLE).write("T-M(): ", level, fx.Marker);

        // An error entry may come back as a plain "[SYS_ERROR]" echo from other live logs of the process.
        var message = Assert.Single(fx.Messages(), m => m.Message.StartsWith("[" + level + "][", StringComparison.Ordinal));
        Assert.Equal(expected, message.Type);
    }

    [Fact]
    public void AnEmptyMessageWritesNothingAnywhere()
    {
        using var fx = new LogFixture();
        var writer = fx.Writer(LogOutputWay.ALL);
        // The marker is passed as the track info, so an entry printed without its message would
        // still be found by Messages().
        writer.write(fx.Marker, "ERROR", "");
        writer.write(fx.Marker, "ERROR", null);

        // The file exists because the writer opened it at construction; zero length shows that not
        // even an empty entry was added.
        Assert.Equal(0, new FileInfo(fx.TodayFile(1)).Length);
        Assert.Empty(fx.Messages());
    }

    [Fact]
    public void AfterCloseEntriesReachTheConsoleButNoFile()
    {
        using var fx = new LogFixture();
        var writer = fx.Writer(LogOutputWay.ALL);
        writer.write("", "INFO", "before " + fx.Marker);
        writer.close();
        writer.write("", "INFO", "after " + fx.Marker);

        Assert.DoesNotContain("after", LogFixture.ReadShared(fx.TodayFile(1)));
        Assert.Equal(2, fx.Messages().Count);
        Assert.Null(writer.CurrentFilePath);
    }

    /// <summary>
    /// Neither writer gets a table of its own, so both use the same file. Alternating writes would
    /// expose one overwriting the other's position, and the write after first.close() shows that
    /// closing one writer leaves the file usable for the other.
    /// </summary>
    [Fact]
    public void TwoWritersOfOneFileKeepEachOthersEntries()
    {
        using var fx = new LogFixture();
        var first = fx.Writer(LogOutputWay.FILE);
        var second = fx.Writer(LogOutputWay.FILE);
        for (int i = 0; i < 3; i++)
        {
            first.write("", "INFO", "first" + i);
            second.write("", "INFO", "second" + i);
        }
        first.close();
        second.write("", "INFO", "second after close");

        string text = LogFixture.ReadShared(fx.TodayFile(1));
        foreach (string entry in new[] { "first0", "second0", "first1", "second1", "first2", "second2", "second after close" })
            Assert.Contains("] " + entry + Environment.NewLine, text);
    }

    [Fact]
    public void TwoPlayersOnOneFolderWriteToFilesOfTheirOwnAndKeepEveryLine()
    {
        using var fx = new LogFixture();
        var players = new[] { "one", "two" }
            .Select(name => (Name: name, Writer: fx.Writer(LogOutputWay.FILE, files: new LogFileTable())))
            .ToArray();

        // The 3000 short entries per player stay far below the size limit, so each player keeps to
        // one file.
        Parallel.ForEach(players, p =>
        {
            for (int i = 0; i < 3000; i++)
                p.Writer.write("", "INFO", p.Name + " " + i);
        });

        var lines = Directory.GetFiles(fx.Folder).SelectMany(f => LogFixture.ReadShared(f).Split(Environment.NewLine)).ToList();
        foreach (var (name, _) in players)
        {
            var numbers = lines.Where(l => l.Contains("] " + name + " ")).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..]));
            // The comparison is ordered: a lost, doubled, torn or reordered line makes the
            // sequence differ from 0 to 2999.
            Assert.Equal(Enumerable.Range(0, 3000), numbers);
        }
        Assert.NotEqual(players[0].Writer.CurrentFilePath, players[1].Writer.CurrentFilePath);
    }

    [Fact]
    public void AFileInUseByAnotherPlayerIsSkippedAtARollOverToo()
    {
        using var fx = new LogFixture();
        LogFixture.MakeFile(fx.TodayFile(1), LogWrite.fileMaxSize - 10);
        var other = fx.Writer(LogOutputWay.FILE, files: new LogFileTable());
        // The path is known before anything is written, so number 1 is already taken when the next
        // writer looks.
        Assert.Equal(fx.TodayFile(1), other.CurrentFilePath);

        var mine = fx.Writer(LogOutputWay.FILE);
        Assert.Equal(fx.TodayFile(2), mine.CurrentFilePath);

        other.write("", "INFO", "fills number 1");
        other.write("", "INFO", "goes past number 2, which is in use");
        Assert.Equal(fx.TodayFile(3), other.CurrentFilePath);
    }

    /// <summary>
    /// Two ways to fail: a plain file stands where the folder should be, or the path lies under
    /// /proc, where the system refuses new folders.
    /// </summary>
    [Theory]
    [InlineData("file-in-its-place")]
    [InlineData("/proc/kestrine-log-tests/Log/")]
    public void AFolderThatCannotBeMadeGivesTheFailureLineAndNoFile(string where)
    {
        using var fx = new LogFixture();
        string dir = where;
        if (where == "file-in-its-place")
        {
            LogFixture.MakeFile(fx.Folder + "/Log", 3);
            dir = fx.Folder + "/Log/";
        }
        var errorsBefore = fx.AllMessages().Count;

        var writer = new LogWrite(LogOutputWay.ALL, dir);
        writer.write("", "INFO", fx.Marker);

        // Other tests may log errors meanwhile, so it is enough that one new message has the
        // failure form. Singleline lets the pattern cross line breaks in the message.
        var failure = fx.AllMessages().Skip(errorsBefore)
            .Where(m => m.Type == ConsoleMessageKind.Error && m.Message.StartsWith("message:", StringComparison.Ordinal));
        Assert.Contains(failure, m => Regex.IsMatch(m.Message, @"^message:.+,reason:\s*at ", RegexOptions.Singleline));
        Assert.Null(writer.CurrentFilePath);
        Assert.Single(fx.Messages());
        if (where == "file-in-its-place")
            Assert.Equal(3, new FileInfo(fx.Folder + "/Log").Length);
    }

    [Fact]
    public void AFailingWritePrintsOneErrorAndStopsFileOutput()
    {
        using var fx = new LogFixture();
        Directory.CreateDirectory(fx.Folder);
        // /dev/full opens normally but refuses writes as a full disk does, so the failure comes at
        // the first entry and not at construction.
        File.CreateSymbolicLink(fx.TodayFile(1), "/dev/full");
        var log = fx.Log(LogOutputWay.FILE);
        var before = fx.AllMessages().Count;

        log.Info("first " + fx.Marker);
        log.Info("second " + fx.Marker);
        log.Error("third " + fx.Marker);

        var failures = fx.AllMessages().Skip(before).Where(m => m.Message.StartsWith("log file ", StringComparison.Ordinal)).ToList();
        // Three entries produce one failure line, because the writer gives up its file after the
        // first; the null path below confirms it.
        var failure = Assert.Single(failures);
        Assert.Equal(ConsoleMessageKind.Error, failure.Type);
        Assert.Contains(fx.TodayFile(1), failure.Message);
        Assert.Null(log.Writer!.CurrentFilePath);
    }
}
