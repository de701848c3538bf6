/*
 * Loads one file log from ten threads at once and then proves from the files that no entry was
 * lost, doubled or torn. Eight threads call Info while two raise engine errors that the log picks
 * up from ConsoleLog. Once they have finished and the log is closed, the files are read in order,
 * each entry is matched by pattern and ticked off in a table by thread and number, and the file
 * sizes are checked against the roll-over limit.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Kestrine.Tests.Log;

public class GameLogLoadTests
{
    /// <summary>
    /// Entries must divide evenly by Writers, and EngineErrors by its two threads: here 12,500
    /// entries and 200 errors per thread.
    /// </summary>
    private const int Writers = 8;
    private const int Entries = 100_000;
    private const int EngineErrors = 400;

    [Fact]
    public void EightThreadsAndEngineErrorsKeepEveryEntryWholeAndRollAtTheLimit()
    {
        using var fx = new LogFixture();
        var log = fx.Log(LogOutputWay.FILE);
        // Long enough that the entries fill three files.
        string padding = new string('p', 80) + " 中文";
        int perThread = Entries / Writers;

        // The barrier counts the eight writers and the two error threads, so none starts logging
        // until all ten are ready.
        using var start = new Barrier(Writers + 2);
        var threads = new List<Thread>();
        for (int t = 0; t < Writers; t++)
        {
            // The lambda needs its own copy: t is one variable for the whole loop and will have
            // moved on by the time the thread reads it.
            int id = t;
            threads.Add(new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < perThread; i++)
                    log.Info($"{fx.Marker} w{id} n{i} {padding}");
            }));
        }
        for (int t = 0; t < 2; t++)
        {
            int id = t;
            threads.Add(new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < EngineErrors / 2; i++)
                    ConsoleLog.Write(ConsoleMessageKind.Error, $"{fx.Marker} engine e{id} n{i}", "stack line one\nstack line two");
            }));
        }
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Closing comes after the joins because an entry logged to a closed log no longer reaches
        // the file.
        log.close();

        // Sorted by the number in the name, since as text 10 would come before 2. The names must
        // then run from 1 without a gap.
        string[] files = Directory.GetFiles(fx.Folder).OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f).Split('_')[2])).ToArray();
        Assert.True(files.Length >= 2, "expected a roll-over, got " + files.Length + " file(s)");
        Assert.Equal(Enumerable.Range(1, files.Length).Select(fx.TodayFile), files);

        // The writing threads run lambdas: the track info names the closure's type and method.
        var info = new Regex(@"^\[INFO\]\[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{3}\]\[Kestrine\.Tests\.Log\.GameLogLoadTests\+[^\]-]+-<[^\]]+\(\): \] "
            + fx.Marker + @" w(\d) n(\d+) " + Regex.Escape(padding) + "$");
        var sysError = new Regex(@"^\[SYS_ERROR\]\[[^\]]+\]\[Engine\.ConsoleLog-Write\(\): \] message:" + fx.Marker + @" engine e(\d) n(\d+)$");
        var seen = new bool[Writers, perThread];
        var seenErrors = new bool[2, EngineErrors / 2];
        int longestEntry = 0;
        foreach (string file in files)
        {
            string[] lines = File.ReadAllText(file).Split(Environment.NewLine);
            // A file ends with a line break, so the last piece is empty; text there would be an
            // entry cut short.
            Assert.Equal("", lines[^1]);
            for (int l = 0; l < lines.Length - 1; l++)
            {
                string line = lines[l];
                Match m = info.Match(line);
                if (m.Success)
                {
                    int w = int.Parse(m.Groups[1].Value), n = int.Parse(m.Groups[2].Value);
                    Assert.False(seen[w, n], "entry twice: " + line);
                    seen[w, n] = true;
                    // Counted in UTF-8 bytes, as the file size is; the Chinese characters in the
                    // padding take three bytes each.
                    longestEntry = Math.Max(longestEntry, System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length);
                    continue;
                }
                m = sysError.Match(line);
                if (m.Success)
                {
                    // An engine error takes three lines. The two stack lines must follow directly,
                    // or another thread has written in between; they are then skipped.
                    Assert.Equal("reason:stack line one", lines[l + 1]);
                    Assert.Equal("stack line two", lines[l + 2]);
                    int e = int.Parse(m.Groups[1].Value), n = int.Parse(m.Groups[2].Value);
                    Assert.False(seenErrors[e, n], "engine error twice: " + line);
                    seenErrors[e, n] = true;
                    l += 2;
                    continue;
                }
                // Only other tests' engine errors may sit between the entries, and never inside one.
                Assert.False(line.Contains(fx.Marker), "broken entry: " + line);
            }
        }
        // Doubles were caught while reading, so a flag still unset here means a lost entry.
        Assert.All(seen.Cast<bool>(), Assert.True);
        Assert.All(seenErrors.Cast<bool>(), Assert.True);

        for (int f = 0; f < files.Length; f++)
        {
            // A full file has reached the limit and may pass it by the entry that crossed it,
            // which is kept whole. longestEntry measures only Info lines, so 400 bytes are added
            // as room. The last file may be of any length up to that.
            long length = new FileInfo(files[f]).Length;
            if (f < files.Length - 1)
                Assert.InRange(length, LogWrite.fileMaxSize, LogWrite.fileMaxSize + longestEntry + 400);
            else
                Assert.InRange(length, 1, LogWrite.fileMaxSize + longestEntry + 400);
        }
    }
}
