/*
 * Starts unzip jobs from a byte array (UnZipStream) or an archive path (UnZipResource) and calls
 * the manager's tick until they are reported. Each test then checks the callback's target, code,
 * byte count and text, the files in the target folder and, in some cases, the console lines. Code
 * 1 is success with the archive's length, and code 3 is failure with zero bytes and a text naming
 * the kind of failure. The path form works on a copy of the archive placed in the target folder
 * under the job's name, so several tests follow what becomes of that copy.
 */
using System.Collections.Concurrent;
using Engine;

namespace Kestrine.Tests.Resources;

/// <summary>Unzip jobs as scripts start them: through the job manager, reported by its tick.</summary>
public class UnzipJobTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FileLoaderManager _manager;
    /// <summary>
    /// A concurrent queue, because Capture may be called on whichever thread logs a message.
    /// </summary>
    private readonly ConcurrentQueue<string> _console = new();
    /// <summary>
    /// Eight random hex digits that become part of each archive name, so Capture can pick this
    /// test's messages out of a log shared by the whole process.
    /// </summary>
    private readonly string _tag = Guid.NewGuid().ToString("N")[..8];

    public UnzipJobTests()
    {
        // Rooted one level above the target folder; the unzip calls pass their target as a full
        // path.
        _manager = new FileLoaderManager(_folder.Root);
        ConsoleLog.MessageReceivedThreaded += Capture;
    }

    /// <summary>
    /// The event is static, so the handler must be removed or it would keep this instance alive and
    /// go on receiving messages from later tests.
    /// </summary>
    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= Capture;
        _folder.Dispose();
    }

    /// <summary>
    /// Stores the kind in front of the text, which is why the expected lines begin with "Plain:".
    /// </summary>
    private void Capture(string message, string stack, ConsoleMessageKind type)
    {
        if (message.Contains(_tag))
            _console.Enqueue(type + ":" + message);
    }

    private string Name(string what) => what + "-" + _tag + ".zip";

    /// <summary>
    /// Jobs are reported from inside tick, so waiting without calling it would never bring the
    /// count to zero.
    /// </summary>
    private void TickUntilReported()
    {
        Assert.True(Wait.Until(() => _manager.pendingUnzipCount == 0, () => _manager.tick(0.016f)),
            "the unzip job was not reported in time");
    }

    /// <summary>
    /// Each row holds the kind of archive, the expected files joined by "|", and the expected
    /// folders. In "inside-dotdot" the entry a/../b.txt resolves to b.txt, still within the target,
    /// so having ".." in a name is not by itself an error.
    /// </summary>
    public static TheoryData<string, string, string[]> ArchivesThatUnpack => new()
    {
        { "good", "readme.txt|art/icons/a.txt|art/b.txt", ["art", "art/icons"] },
        { "folders", "", ["one", "one/two", "three"] },
        { "inside-dotdot", "b.txt", ["a"] },
    };

    [Theory]
    [MemberData(nameof(ArchivesThatUnpack))]
    public void BytesFormUnpacksAndReportsSuccessWithTheByteCount(string kind, string files, string[] folders)
    {
        byte[] zip = kind switch
        {
            "good" => ZipFixtures.Good(),
            "folders" => ZipFixtures.OnlyFolders(),
            _ => ZipFixtures.Build(("a/", null), ("a/../b.txt", "stays inside")),
        };
        using var probe = CallbackProbe.Recording();
        var target = CallbackProbe.NewTable("unzipTarget");
        string name = Name(kind);

        _manager.UnZipStream(name, zip, _folder.Target, probe.Handle, target);
        TickUntilReported();

        var call = probe.Single();
        // The table is checked by identity through the probe, so the comparison below starts at
        // the second argument.
        Assert.True(probe.FirstArgumentIs(0, "unzipTarget"), "the target table comes back as the same table");
        // The count is the size of the archive itself, not of what was unpacked from it.
        Assert.Equal(new object?[] { 1.0, (double)zip.Length, "解压成功: " + name }, call[1..]);
        foreach (var file in files.Split('|', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(File.Exists(_folder.InTarget(file)), file + " was not unpacked");
        foreach (var folder in folders)
            Assert.True(Directory.Exists(_folder.InTarget(folder)), folder + " was not created");
        if (kind == "good")
            Assert.Equal(new string('a', 5000), File.ReadAllText(_folder.InTarget("art/icons/a.txt")));
        Assert.Contains("Plain:解压成功....." + name + ",", _console);
        Assert.Empty(_folder.OutsideTarget());
    }

    /// <summary>
    /// Zero bytes count as success with code 1 and nothing written, unlike a null array, which is
    /// reported as code 3 with its own text.
    /// </summary>
    [Fact]
    public void EmptyByteArrayIsAnArchiveWithoutEntries()
    {
        using var probe = CallbackProbe.Recording();
        string name = Name("empty");
        _manager.UnZipStream(name, [], _folder.Target, probe.Handle, "t");
        TickUntilReported();
        Assert.Equal(new object?[] { "t", 1.0, 0.0, "解压成功: " + name }, probe.Single());
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Target));
    }

    /// <summary>
    /// The second name goes down one folder and up two, ending one level above the target. The
    /// third uses a backslash, which must be treated as a separator too. The last is a placeholder,
    /// because this static data cannot know the folder created for each test instance.
    /// </summary>
    public static TheoryData<string> EscapingNames => new()
    {
        "../escaped.txt",
        "deep/../../escaped.txt",
        "..\\escaped.txt",
        "/ROOTED/escaped.txt",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void AnEntryThatWouldLandOutsideTheTargetFailsTheJobAndWritesNothingOutside(string badName)
    {
        string rootedFile = _folder.Root + "/rooted.txt";
        // Only the rooted case is changed by this; the other names do not contain the placeholder.
        // The result is an absolute path beside the target folder.
        string entry = badName.Replace("/ROOTED/escaped.txt", rootedFile);
        using var probe = CallbackProbe.Recording();
        string name = Name("climb");

        _manager.UnZipStream(name, ZipFixtures.Climbing(entry), _folder.Target, probe.Handle, 7);
        TickUntilReported();

        // The target 7 comes back as 7.0 because numbers reach the callback as doubles.
        Assert.Equal(new object?[] { 7.0, 3.0, 0.0, "解压失败过程报错: " + name }, probe.Single());
        Assert.Contains("Plain:解压失败过程报错....." + name, _console);
        Assert.True(File.Exists(_folder.InTarget("first.txt")), "entries before the bad one stay");
        Assert.False(File.Exists(_folder.InTarget("last.txt")), "the job stops at the bad entry");
        Assert.Empty(_folder.OutsideTarget());
        Assert.False(File.Exists(rootedFile));
    }

    /// <summary>
    /// Both jobs are pending at the same time. The truncated archive gets its own subfolder, so the
    /// files checked at the end can only come from the damaged one, whose first two entries are
    /// intact.
    /// </summary>
    [Fact]
    public void DamagedArchivesReportCode3AndKeepEntriesUnpackedBeforeTheDamage()
    {
        using var onDamaged = CallbackProbe.Recording();
        using var onTruncated = CallbackProbe.Recording();
        string damaged = Name("damaged"), truncated = Name("truncated");
        _manager.UnZipStream(damaged, ZipFixtures.DamagedThirdEntry(), _folder.Target, onDamaged.Handle, "d");
        _manager.UnZipStream(truncated, ZipFixtures.Truncated(), _folder.Target + "t/", onTruncated.Handle, "t");
        TickUntilReported();

        Assert.Equal(new object?[] { "d", 3.0, 0.0, "解压失败过程报错: " + damaged }, onDamaged.Single());
        Assert.Equal(new object?[] { "t", 3.0, 0.0, "解压失败过程报错: " + truncated }, onTruncated.Single());
        Assert.Equal("first", File.ReadAllText(_folder.InTarget("a.txt")));
        Assert.Equal("second", File.ReadAllText(_folder.InTarget("b.txt")));
    }

    /// <summary>
    /// A null array has its own text, while a path to no file and an empty path share another. All
    /// three report code 3 and leave the target empty.
    /// </summary>
    [Fact]
    public void MissingArchiveBytesAndMissingSourceFilesReportTheirOwnTexts()
    {
        using var a = CallbackProbe.Recording();
        using var b = CallbackProbe.Recording();
        using var c = CallbackProbe.Recording();
        string noBytes = Name("nobytes"), missing = Name("missing"), empty = Name("emptypath");
        _manager.UnZipStream(noBytes, null, _folder.Target, a.Handle, "a");
        _manager.UnZipResource(missing, _folder.Root + "/nope.zip", _folder.Target, b.Handle, "b");
        _manager.UnZipResource(empty, "", _folder.Target, c.Handle, "c");
        TickUntilReported();

        Assert.Equal(new object?[] { "a", 3.0, 0.0, "解压失败文件流为空: " + noBytes }, a.Single());
        Assert.Equal(new object?[] { "b", 3.0, 0.0, "解压失败路径不存在: " + missing }, b.Single());
        Assert.Equal(new object?[] { "c", 3.0, 0.0, "解压失败路径不存在: " + empty }, c.Single());
        Assert.Contains("Plain:解压失败路径不存在....." + missing, _console);
        Assert.Contains("Plain:解压失败文件流为空....." + noBytes, _console);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Target));
    }

    /// <summary>
    /// The working copy is the file called name in the target folder. With needDelete true it is
    /// gone after success, with false it remains, and the source beside the target folder stays
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FileFormUnpacksAWorkingCopyAndDeletesItOnlyWhenAsked(bool needDelete, bool copyRemains)
    {
        string source = _folder.Root + "/pack.zip";
        File.WriteAllBytes(source, ZipFixtures.Good());
        using var probe = CallbackProbe.Recording();
        string name = Name("file");

        _manager.UnZipResource(name, source, _folder.Target, probe.Handle, "x", needDelete);
        TickUntilReported();

        Assert.Equal(new object?[] { "x", 1.0, (double)new FileInfo(source).Length, "解压成功: " + name }, probe.Single());
        Assert.True(File.Exists(_folder.InTarget("art/b.txt")));
        Assert.True(File.Exists(source), "the source archive is not the working copy and stays");
        Assert.Equal(copyRemains, File.Exists(_folder.InTarget(name)));
        Assert.Contains("Plain:解压成功....." + name + "," + _folder.Target + name, _console);
    }

    /// <summary>
    /// Here the source already has the working copy's path, so deleting the working copy deletes
    /// the source. The call leaves out needDelete, which shows that deletion is the default.
    /// </summary>
    [Fact]
    public void FileFormWhoseWorkingCopyIsTheSourceDeletesTheSourceAfterSuccess()
    {
        string name = Name("inplace");
        string source = _folder.Target + name;
        File.WriteAllBytes(source, ZipFixtures.Good());

        _manager.UnZipResource(name, source, _folder.Target);
        TickUntilReported();

        Assert.True(File.Exists(_folder.InTarget("readme.txt")));
        Assert.False(File.Exists(source), "without a callback the working copy is still deleted");
    }

    [Fact]
    public void FileFormReadsItsArchiveOffTheThreadThatStartsIt()
    {
        // A named pipe as the archive: reading it waits until the test writes into it, so a start that read the
        // archive itself would not return before that write.
        string name = Name("pipe");
        // The pipe sits at the working copy's own path, as in the in-place test above.
        string source = _folder.Target + name;
        // "600" read as octal is 384, read and write access for the owner only. mkfifo returns 0
        // on success.
        Assert.Equal(0, mkfifo(source, Convert.ToUInt32("600", 8)));
        byte[] archive = ZipFixtures.Good();
        using var probe = CallbackProbe.Recording();

        var start = new Thread(() => _manager.UnZipResource(name, source, _folder.Target, probe.Handle, "p"));
        start.Start();
        // The result is kept and asserted only after the pipe has been written. Asserting here
        // would, on failure, leave the starting thread blocked on a pipe that nobody fills.
        bool returned = start.Join(TimeSpan.FromSeconds(5));
        // Opening a named pipe for writing waits until a reader has opened it, so this line also
        // waits for the job to reach its archive.
        using (var pipe = new FileStream(source, FileMode.Open, FileAccess.Write))
            pipe.Write(archive);
        start.Join();
        TickUntilReported();

        Assert.True(returned, "starting the job waited for the archive's data");
        Assert.Equal(new object?[] { "p", 1.0, (double)archive.Length, "解压成功: " + name }, probe.Single());
        Assert.True(File.Exists(_folder.InTarget("art/b.txt")));
    }

    /// <summary>
    /// Binds the C library's call, so the pipe test needs a Unix-like system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Two ways to fail before unpacking: a job name that climbs out of the target, and a target
    /// folder that does not exist. The missing folder is not created for the copy, as the empty
    /// target at the end shows. "pack.zip" is allowed outside the target because the test put it
    /// there.
    /// </summary>
    [Fact]
    public void FileFormThatCannotPlaceItsWorkingCopyReportsCode3AndWritesNothingOutside()
    {
        string source = _folder.Root + "/pack.zip";
        File.WriteAllBytes(source, ZipFixtures.Good());
        using var a = CallbackProbe.Recording();
        using var b = CallbackProbe.Recording();
        string climbing = "../" + Name("copy"), noFolder = Name("nofolder");

        _manager.UnZipResource(climbing, source, _folder.Target, a.Handle, "a");
        _manager.UnZipResource(noFolder, source, _folder.Target + "missing/", b.Handle, "b");
        TickUntilReported();

        Assert.Equal(new object?[] { "a", 3.0, 0.0, "解压失败复制文件,加载zip出错: " + climbing }, a.Single());
        Assert.Equal(new object?[] { "b", 3.0, 0.0, "解压失败复制文件,加载zip出错: " + noFolder }, b.Single());
        Assert.Empty(_folder.OutsideTarget("pack.zip"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Target));
    }

    /// <summary>
    /// A plain file stands where the target folder should be, so entries cannot be written below
    /// it. The failure is reported with the same text as a damaged archive.
    /// </summary>
    [Fact]
    public void ATargetFolderThatCannotBeWrittenFailsTheUnpacking()
    {
        File.WriteAllText(_folder.Root + "/blocked", "a file where the folder should be");
        using var probe = CallbackProbe.Recording();
        string name = Name("blocked");

        _manager.UnZipStream(name, ZipFixtures.Good(), _folder.Root + "/blocked/", probe.Handle, "t");
        TickUntilReported();

        Assert.Equal(new object?[] { "t", 3.0, 0.0, "解压失败过程报错: " + name }, probe.Single());
    }

    /// <summary>
    /// Deletion is asked for here, yet the copy stays because the callback raised an error. The
    /// additional tick shows that the job is not reported a second time.
    /// </summary>
    [Fact]
    public void ACallbackThatRaisesIsLoggedKeepsTheWorkingCopyAndTheJobIsRemoved()
    {
        string source = _folder.Root + "/pack.zip";
        File.WriteAllBytes(source, ZipFixtures.Good());
        using var probe = CallbackProbe.Raising("boom-" + _tag);
        string name = Name("raising");

        _manager.UnZipResource(name, source, _folder.Target, probe.Handle, "t", true);
        TickUntilReported();
        _manager.tick(0.016f);

        Assert.Single(probe.Calls);
        Assert.Contains(_console, m => m.StartsWith("Plain:解压回调lua函数失败.....") && m.Contains("boom-" + _tag));
        Assert.True(File.Exists(_folder.InTarget(name)), "a failing callback leaves the working copy");
        Assert.Equal(0, _manager.pendingUnzipCount);
    }

    [Fact]
    public void AJobStartedDuringATickIsReportedAtTheNextTick()
    {
        using var second = CallbackProbe.Recording();
        string first = Name("first"), next = Name("next");
        // Makes the handler start the second job once only, even if several messages name the
        // first.
        bool started = false;
        // The first job's report writes its console line inside the tick; that is where the second job starts.
        // It fails in its constructor (no source), so it is finished at once.
        LogMessageHandler startSecond = (message, _, _) =>
        {
            if (!started && message.Contains(first))
            {
                started = true;
                _manager.UnZipResource(next, null, _folder.Target, second.Handle, "s");
            }
        };
        ConsoleLog.MessageReceivedThreaded += startSecond;
        try
        {
            _manager.UnZipStream(first, [], _folder.Target);
            // The wait ends after the tick in which the first job was reported. The second job is
            // already finished by then but must still be pending and unreported, so a tick leaves
            // jobs added while it runs to the next one.
            Assert.True(Wait.Until(() => started, () => _manager.tick(0.016f)));
            Assert.Empty(second.Calls);
            Assert.Equal(1, _manager.pendingUnzipCount);

            _manager.tick(0.016f);
            Assert.Equal(new object?[] { "s", 3.0, 0.0, "解压失败路径不存在: " + next }, second.Single());
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= startSecond;
        }
    }
}
