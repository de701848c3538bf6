/*
 * Prepares the source files, starts a loopback server and then drives frames by hand on the main
 * thread until the four jobs have reported or the time limit passes. In each frame the loop tells
 * JobRun the frame index and steps the engine. The step reaches JobRun.Frame through FrameDriver's
 * update, which ticks the loader manager and starts any job that is due. After the step has been
 * timed, JobRun.Poll reads from Lua which callbacks arrived and so decides when the second phase
 * begins. The frame records are split into the two phases, and Fixture compares the files on disk
 * with the hashes taken when the data was written.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Rendering;
using Kestrine;
using Pelbrook;

namespace Bench;

/// <summary>
/// A measured run, not a benchmark: does the frame loop keep running while big downloads and unzips run?
/// Serves a 50 MB file and a zip archive that unpacks to about 50 MB from the dev server's download side on
/// loopback and runs the headless engine at the target frame rate, with Lua callbacks as a script has them.
/// First phase, all at once: (a) a thread download of the file with progress, (b) a web-request download of
/// the archive, which the zip test hands to a bytes-form unzip job, (d) a web-request download of the plain
/// file. Second phase, alone: (c) a file-form unzip of the same archive file, whose start only checks its
/// paths (the copy and read of the archive run on the worker with the unpacking). Every frame's work (the whole
/// <see cref="EngineLoop.Step"/>) is timed and the output is checked against the source. Both phases are
/// scored: the first against the 50 ms stall limit, the second against one frame at 60 fps (16.7 ms), as an
/// unzip the player starts must not cost a visible frame. Exit code 0 when the checks pass and both phases
/// stay within their limits.
/// </summary>
public static class FrameStallRun
{
    private const int FileLength = 50 * 1024 * 1024;
    private const int ArchiveContentLength = 50 * 1024 * 1024;
    private const double StallLimitMs = 50;
    private const double FrameAt60FpsMs = 1000.0 / 60;
    private const int WarmUpFrames = 30;
    /// <summary>
    /// Checked only between frames, so it ends a run whose jobs never report but cannot interrupt a
    /// step that blocks.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// doneCount rises on each completion call, while results keeps only the first report of a
    /// target. A job that reports twice therefore wakes Poll twice but cannot overwrite its first
    /// result. The global names are the ones Handle looks up, so a rename here must be made there
    /// too.
    /// </summary>
    private const string CallbackScript = """
        results = {}
        doneCount = 0
        progressCalls = 0
        lastProgress = -1
        local function done(target, code, n, text)
            doneCount = doneCount + 1
            if results[target] == nil then
                results[target] = { code = code, n = n, text = text }
            end
        end
        onThreadDone = done
        onWebZipDone = done
        onFileZipDone = done
        onWebFileDone = done
        function onThreadProgress(target, percent)
            progressCalls = progressCalls + 1
            lastProgress = percent
        end
        """;

    /// <summary>
    /// Frames from the one in which the last first-phase report is seen to the one that starts the
    /// file-form unzip. It must be at least 1: Poll runs after the frame's update, so a start set
    /// for the same frame would be missed and the run would wait until its time limit.
    /// </summary>
    private const int SettleFrames = 10;
    /// <summary>
    /// These names are passed to the jobs as their callback target and become keys of the Lua
    /// results table. Poll writes them into a script as results.name, so each must be a valid Lua
    /// identifier.
    /// </summary>
    private static readonly string[] FirstPhaseJobs = ["thread", "webzip", "webfile"];
    /// <summary>
    /// The run ends once this many jobs have reported. A new name needs a start in JobRun.Frame, or
    /// the loop runs to its limit, and a title below, or the report's lookup throws.
    /// </summary>
    private static readonly string[] Jobs = [.. FirstPhaseJobs, "filezip"];

    private static readonly Dictionary<string, string> JobTitles = new()
    {
        ["thread"] = "(a) thread download of big.bin, with progress",
        ["webzip"] = "(b) web-request download of pack.zip -> bytes-form unzip",
        ["filezip"] = "(c) file-form unzip of pack.zip",
        ["webfile"] = "(d) web-request download of big.bin, saved as a file",
    };

    public static int Run(string[] args)
    {
        // The rate is read only when --fps is the first argument and a positive integer follows;
        // anything else falls back to 60.
        int fps = args.Length >= 2 && args[0] == "--fps" && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        // The process id keeps runs that overlap out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "kestrine-frame-stall-" + Environment.ProcessId);
        try
        {
            return RunIn(root, fps);
        }
        finally
        {
            // Runs after RunIn has left, when its using declarations have already disposed the
            // server and the Lua state, and also when RunIn throws.
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    private static int RunIn(string root, int fps)
    {
        var folders = new RunFolders(root);
        Console.WriteLine("frame-stall: preparing the source data in " + root);
        var bigFile = Fixture.WriteMixedFile(Path.Combine(folders.Serve, "big.bin"), FileLength, seed: 1);
        var entries = Fixture.WriteArchive(Path.Combine(folders.Serve, "pack.zip"), ArchiveContentLength, seed: 2);
        // The length is final here because WriteArchive disposes the archive before it returns,
        // and the zip directory is written on that disposal.
        long archiveLength = new FileInfo(Path.Combine(folders.Serve, "pack.zip")).Length;
        Console.WriteLine($"  big.bin  {FileLength:N0} bytes");
        Console.WriteLine($"  pack.zip {archiveLength:N0} bytes, {entries.Count} entries unpacking to "
            + $"{entries.Sum(e => e.Length):N0} bytes");

        using var server = DevServer.Program.BuildDownloadServer(0, folders.Serve);
        server.StartAsync().GetAwaiter().GetResult();
        // Asked for only after the start has completed, as the jobs build their URLs from the
        // address the server really listens on.
        string baseUrl = DevServer.Program.ListenAddress(server);
        Console.WriteLine("  dev server on " + baseUrl);

        Application.Configure(new EngineOptions { Platform = "desktop", PackagePath = folders.Package, DataPath = folders.Data });
        Application.targetFrameRate = fps;
        var loop = new EngineLoop { host = new HeadlessFrameHost(new HeadlessDevice { recording = false }) };
        using var lua = new LuaState();
        lua.DoString(CallbackScript);

        // The manager gets its base folder without the trailing slash, while the unzip folder on
        // the next line keeps it.
        var manager = new FileLoaderManager(folders.Downloads.TrimEnd('/'));
        manager.SetUnCompressPath(folders.WebUnzip);
        var driver = new SceneObject("FrameStallDriver").AttachComponent<FrameDriver>();
        manager.mono = driver;
        var run = new JobRun(lua, manager, baseUrl, folders);
        // Set once the run exists; until then the driver's update does nothing.
        driver.frame = run.Frame;

        var frames = new List<FrameRecord>();
        var clock = Stopwatch.StartNew();
        long frequency = Stopwatch.Frequency;
        // Whole stopwatch ticks, rounded down, so the schedule runs less than one tick per frame
        // fast.
        long interval = frequency / fps;
        long deadline = Stopwatch.GetTimestamp();
        long last = deadline;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        TimeSpan pauseBefore = TimeSpan.Zero;
        while (!run.AllReported && clock.Elapsed < RunLimit)
        {
            // frames.Count is the index of the frame about to run, so this snapshot falls just
            // before the step that starts the first job. The totals after the loop are differences
            // from it and leave out the preparation and the warm-up.
            if (frames.Count == WarmUpFrames)
            {
                (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                pauseBefore = GC.GetTotalPauseDuration();
            }
            long start = Stopwatch.GetTimestamp();
            // Later frames get the real distance between two frame starts, so a stall shows up in
            // the engine's delta time. The first frame has no predecessor and would get almost
            // zero, so it takes the nominal interval.
            float dt = frames.Count == 0 ? 1f / fps : (float)(start - last) / frequency;
            last = start;
            // Pauses stop the whole process, so a collection caused by a worker's allocations also
            // lengthens this step. The difference lets the report tell such a frame from one
            // slowed by its own work.
            var pauseAtStart = GC.GetTotalPauseDuration();
            // Must come before the step: JobRun.Frame runs inside it and picks the job to start by
            // this index.
            run.BeginFrame(frames.Count);
            loop.Step(dt);
            // Taken before Poll, so that the Lua queries of the measurement itself do not count as
            // frame work.
            long end = Stopwatch.GetTimestamp();
            double pausedMs = (GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds;
            run.Poll(frames.Count);
            // Poll has already added its notes, so a report is listed with the frame that
            // delivered it.
            frames.Add(new FrameRecord(frames.Count, (end - start) * 1000.0 / frequency, (start - deadline) * 1000.0 / frequency,
                run.TickMs, (pausedMs > 0 ? $"[GC pause {pausedMs:F2} ms] " : "") + run.TakeNotes()));

            deadline += interval;
            long after = Stopwatch.GetTimestamp();
            // A frame up to one interval behind keeps the old schedule and catches up; beyond that
            // the schedule restarts from now, so a long stall is not followed by a burst of
            // frames. At 60 fps, work that ends 30 ms after its deadline leaves the next deadline
            // at 16.7 ms, which is later than 30 - 16.7 = 13.3, so it stays and the next frame
            // counts as 13.3 ms late. Work that ends at 100 ms moves the deadline to 100.
            if (deadline < after - interval)
                deadline = after;
            SleepUntil(deadline);
        }
        var pauses = GC.GetTotalPauseDuration() - pauseBefore;
        (gen0, gen1, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        server.StopAsync().GetAwaiter().GetResult();

        Console.WriteLine();
        Console.WriteLine($"frames run: {frames.Count} at targetFrameRate {fps}; {WarmUpFrames} warm-up frames before the "
            + $"jobs start are not counted (their longest: {frames.Take(WarmUpFrames).Max(r => r.StepMs):F2} ms)");
        Console.WriteLine($"GC from the first job start on: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}, total pause {pauses.TotalMilliseconds:F1} ms");
        // If the first phase never finished, all frames after the warm-up are scored as part of
        // it.
        int firstEnd = run.FirstPhaseEndFrame < 0 ? frames.Count - 1 : run.FirstPhaseEndFrame;
        var first = frames.Where(r => r.Index >= WarmUpFrames && r.Index <= firstEnd).ToList();
        // Starts with the frame that makes the unzip call, so the cost of that call is scored too.
        // The frames between the end of the first phase and this one belong to neither list.
        var second = run.SecondPhaseStartFrame < 0 ? [] : frames.Where(r => r.Index >= run.SecondPhaseStartFrame).ToList();
        double firstLongest = Summarize("first phase: (a) thread download, (b) web download + bytes-form unzip, (d) web download", first);
        double secondLongest = Summarize("second phase: (c) file-form unzip alone", second);

        Console.WriteLine();
        Console.WriteLine("jobs:");
        foreach (string job in Jobs)
            Console.WriteLine("  " + run.Describe(job, JobTitles[job]));
        Console.WriteLine($"  progress callbacks: {run.ProgressCalls}, last percentage {run.LastProgress}");
        if (run.WebZipQueuedAfter is { } queued)
            Console.WriteLine($"  (b) the download finished and the unzip job was queued after {queued.TotalSeconds:F2} s");

        Console.WriteLine();
        Console.WriteLine("checks:");
        // The checks below are joined with &=, which evaluates its right side even when ok is
        // already false, so each check prints its line after an earlier failure. Inside a check,
        // && skips the hashing when the job's code is not 1.
        bool ok = run.AllReported;
        if (!run.AllReported)
            Console.WriteLine("  FAILED: not every job reported within " + RunLimit.TotalMinutes + " minutes");
        ok &= Check("thread download", run.Code("thread") == 1 && Fixture.SameFile(Path.Combine(folders.Downloads, "big.bin"), bigFile));
        ok &= Check("web-request download", run.Code("webfile") == 1 && Fixture.SameFile(Path.Combine(folders.Downloads, "web-big.bin"), bigFile));
        // Called ahead of the check so that the detail text is there to print whatever code the
        // job reported.
        bool webTreeSame = Fixture.SameTree(folders.WebUnzip, entries, out string webTree);
        ok &= Check("bytes-form unzip", run.Code("webzip") == 1 && webTreeSame, webTree);
        bool fileTreeSame = Fixture.SameTree(folders.FileUnzip, entries, out string fileTree);
        // SameTree leaves pack.zip out of its count, so a working copy left in the folder has to
        // be looked for here.
        bool copyRemoved = !File.Exists(Path.Combine(folders.FileUnzip, "pack.zip"));
        ok &= Check("file-form unzip", run.Code("filezip") == 1 && fileTreeSame && copyRemoved,
            fileTree + (copyRemoved ? ", working copy removed" : ", working copy STILL THERE"));
        ok &= Check("no temporary files left", !Directory.EnumerateFiles(folders.Downloads, "*_tempfile", SearchOption.AllDirectories).Any());

        // A phase without frames fails: its longest time is NaN, which is not below any limit, and
        // the count test says so outright. A frame of exactly 50 ms fails as well.
        bool smooth = first.Count > 0 && firstLongest < StallLimitMs;
        bool withinFrame = second.Count > 0 && secondLongest < FrameAt60FpsMs;
        Console.WriteLine();
        Console.WriteLine($"RESULT: downloads and bytes-form unzip: longest frame {firstLongest:F2} ms "
            + (smooth ? "<" : ">=") + $" {StallLimitMs} ms: " + (smooth ? "ok" : "FAILED"));
        Console.WriteLine($"        file-form unzip: longest frame {secondLongest:F2} ms "
            + (withinFrame ? "<" : ">=") + $" {FrameAt60FpsMs:F1} ms (one frame at 60 fps): " + (withinFrame ? "ok" : "FAILED")
            + $" (its start call {run.StartCallMs("filezip"):F2} ms on the main thread)");
        Console.WriteLine(ok ? "        checks passed" : "        checks FAILED");
        return smooth && withinFrame && ok ? 0 : 1;
    }

    /// <summary>Prints the frame-time figures of one phase; returns its longest frame.</summary>
    private static double Summarize(string label, List<FrameRecord> records)
    {
        Console.WriteLine();
        Console.WriteLine(label + ":");
        if (records.Count == 0)
        {
            Console.WriteLine("  no frames");
            return double.NaN;
        }
        // Ascending order is what Percentile needs, and it makes the last element the longest
        // frame.
        var steps = records.Select(r => r.StepMs).OrderBy(x => x).ToArray();
        Console.WriteLine($"  frames {records.Count} (frames {records[0].Index}-{records[^1].Index}), "
            + $"{steps.Sum() / 1000:F2} s of frame work");
        Console.WriteLine($"  frame work (EngineLoop.Step): longest {steps[^1]:F2} ms, p99 {Percentile(steps, 0.99):F2} ms, "
            + $"p50 {Percentile(steps, 0.50):F2} ms, mean {steps.Average():F3} ms");
        Console.WriteLine($"  longest FileLoaderManager.tick {records.Max(r => r.TickMs):F2} ms; "
            + $"latest frame start {records.Max(r => r.LateMs):F2} ms behind the schedule");
        Console.WriteLine("  longest frames:");
        foreach (var r in records.OrderByDescending(r => r.StepMs).Take(4))
            Console.WriteLine($"    frame {r.Index,5}: {r.StepMs,7:F2} ms (tick {r.TickMs:F2} ms) {r.Notes}");
        return steps[^1];
    }

    private static bool Check(string what, bool passed, string detail = "")
    {
        Console.WriteLine($"  {(passed ? "ok    " : "FAILED")} {what}{(detail.Length > 0 ? " (" + detail + ")" : "")}");
        return passed;
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending array: for 250 values and p = 0.99, 247.5 rounds up
    /// to rank 248, which is index 247. The array must not be empty, as Clamp throws when its upper
    /// bound is -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Sleeps for the coarse part and spins for the rest, because Thread.Sleep can wake late. With
    /// 16 ms left it sleeps 15, reads the clock again and spins through what remains. With 1.6 ms
    /// left the cast gives 0, which only yields. A deadline already past returns at once.
    /// </summary>
    private static void SleepUntil(long deadline)
    {
        while (true)
        {
            double ms = (deadline - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (ms <= 0)
                return;
            if (ms > 1.5)
                Thread.Sleep((int)(ms - 1.0));
            else
                Thread.SpinWait(64);
        }
    }

    /// <summary>
    /// Index counts from 0 and includes the warm-up. TickMs is a part of StepMs, and LateMs is how
    /// long after its scheduled time the frame began.
    /// </summary>
    private sealed record FrameRecord(int Index, double StepMs, double LateMs, double TickMs, string Notes);

    private sealed class RunFolders
    {
        public RunFolders(string root)
        {
            Serve = Make(root, "serve");
            Package = Make(root, "package");
            Data = Make(root, "data");
            Downloads = Make(root, "downloads");
            WebUnzip = Make(root, "unzip-bytes");
            FileUnzip = Make(root, "unzip-file");
        }

        public string Serve { get; }
        public string Package { get; }
        public string Data { get; }
        /// <summary>The manager's base folder; the unzip folders end with "/" as the jobs need.</summary>
        public string Downloads { get; }
        public string WebUnzip { get; }
        public string FileUnzip { get; }

        /// <summary>
        /// The trailing slash matters to callers that append a file name by plain concatenation,
        /// such as folders.Serve + "pack.zip".
        /// </summary>
        private static string Make(string root, string name)
        {
            string path = Path.Combine(root, name) + "/";
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The engine component the jobs run on; it hands each frame's update to the run.</summary>
    private sealed class FrameDriver : Behaviour
    {
        public Action? frame;

        protected override void Update() => frame?.Invoke();
    }

    /// <summary>What a game script and the boot driver do each frame: start the jobs, tick, poll the progress job.</summary>
    private sealed class JobRun
    {
        private readonly LuaState _lua;
        private readonly FileLoaderManager _manager;
        private readonly string _baseUrl;
        private readonly RunFolders _folders;
        /// <summary>
        /// This and the next four dictionaries are keyed by job name. An entry in _started without
        /// one in _reported is a job still running or one that never answered.
        /// </summary>
        private readonly Dictionary<string, TimeSpan> _started = new();
        private readonly Dictionary<string, TimeSpan> _reported = new();
        private readonly Dictionary<string, int> _reportFrame = new();
        private readonly Dictionary<string, double> _startCallMs = new();
        private readonly Dictionary<string, (int Code, double N, string Text)> _results = new();
        /// <summary>
        /// One clock for starts and reports; only differences between its readings are used, so its
        /// own start time does not matter.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly StringBuilder _notes = new();
        /// <summary>
        /// Held from the start of the thread download until its final state has been reported, then
        /// null, which turns the polling off.
        /// </summary>
        private FileLoaderThread? _progressJob;
        private int _frame;
        /// <summary>
        /// The Lua doneCount as last seen; Poll queries the single jobs only when it has changed.
        /// </summary>
        private int _doneCount;
        private int _lastUnzipCount;

        public JobRun(LuaState lua, FileLoaderManager manager, string baseUrl, RunFolders folders)
        {
            _lua = lua;
            _manager = manager;
            _baseUrl = baseUrl;
            _folders = folders;
        }

        public double TickMs { get; private set; }
        public bool AllReported => _reported.Count == Jobs.Length;
        public TimeSpan? WebZipQueuedAfter { get; private set; }
        /// <summary>The frame in which the last first-phase job reported; -1 before.</summary>
        public int FirstPhaseEndFrame { get; private set; } = -1;
        /// <summary>The frame in which the file-form unzip starts; -1 until the first phase has ended.</summary>
        public int SecondPhaseStartFrame { get; private set; } = -1;
        public int ProgressCalls { get; private set; }
        public int LastProgress { get; private set; }

        public void BeginFrame(int frame)
        {
            _frame = frame;
            // Cleared so that a frame in which the driver's update did not run shows 0 instead of
            // the previous tick's time.
            TickMs = 0;
        }

        /// <summary>
        /// Hands over the notes gathered since the last call and empties the buffer, so each note
        /// appears in one frame record.
        /// </summary>
        public string TakeNotes()
        {
            string notes = _notes.ToString();
            _notes.Clear();
            return notes;
        }

        /// <summary>The driver's update: the jobs start one per frame after the warm-up, as script calls would.</summary>
        public void Frame()
        {
            // The tick is timed alone, before the polling and the starts, so the cost of a start
            // call shows in the step time and the notes but not in TickMs. A job started below
            // gets its first tick in the next frame.
            long t0 = Stopwatch.GetTimestamp();
            _manager.tick(Time.deltaTime);
            TickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            PollProgressJob();

            // Never true during the first phase, since the start frame is -1 then and frame
            // indexes begin at 0.
            if (_frame == SecondPhaseStartFrame)
                Start("filezip", () => _manager.UnZipResource("pack.zip", _folders.Serve + "pack.zip", _folders.FileUnzip,
                    Handle("onFileZipDone"), "filezip"));
            // With 30 warm-up frames the three jobs start in frames 30, 31 and 32, so no two start
            // calls add up in one step.
            switch (_frame - WarmUpFrames)
            {
                case 0:
                    Start("thread", () =>
                    {
                        _progressJob = new FileLoaderThread(_manager);
                        _progressJob.DownloadFileAsync(_baseUrl + "/trailer/big.bin", _folders.Downloads + "big.bin",
                            Handle("onThreadDone"), "thread", null, Handle("onThreadProgress"));
                    });
                    break;
                case 1:
                    Start("webzip", () => _manager.DownloadFile(_baseUrl + "/files/pack.zip", "pack.zip", Handle("onWebZipDone"), "webzip"));
                    break;
                case 2:
                    Start("webfile", () => _manager.DownloadFile(_baseUrl + "/files/big.bin", "web-big.bin", Handle("onWebFileDone"), "webfile"));
                    break;
            }
        }

        /// <summary>A script-made thread download is polled by the script itself: report each state read, dispose when final.</summary>
        private void PollProgressJob()
        {
            var job = _progressJob;
            if (job == null)
                return;
            // Read once, so that the state reported and the state tested for the end are the same.
            // With a second read, a download finishing in between could be disposed of before its
            // final state was passed on.
            int state = job.downLoadtate;
            if (state == FileLoaderThread.StateIdle)
                return;
            job.mainThreadToCallBack(state);
            if (state == FileLoaderThread.StateDone || state == FileLoaderThread.StateFailed)
            {
                job.dispose();
                _progressJob = null;
            }
        }

        /// <summary>
        /// A missing callback stops the run at the job's start; otherwise the job would finish
        /// unheard and the loop would wait for the time limit.
        /// </summary>
        private LuaFunction Handle(string name) => _lua.GetFunction(name)
            ?? throw new InvalidOperationException("callback " + name + " is missing");

        /// <summary>
        /// Runs the start call at once on the calling thread. The job's clock begins before the
        /// call, so the total time printed by Describe includes it.
        /// </summary>
        private void Start(string job, Action start)
        {
            _started[job] = _clock.Elapsed;
            long t0 = Stopwatch.GetTimestamp();
            start();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            _startCallMs[job] = ms;
            _notes.Append($"[start {job}: {ms:F2} ms] ");
        }

        /// <summary>After each frame, outside its timing: which callbacks have arrived.</summary>
        public void Poll(int frame)
        {
            int unzipCount = _manager.pendingUnzipCount;
            // A rise in the pending unzips after the web request began is taken as the archive
            // having arrived. Only the first rise is kept, and its time is as coarse as one frame,
            // because the count is looked at once per frame.
            if (unzipCount > _lastUnzipCount && _started.ContainsKey("webzip") && WebZipQueuedAfter == null)
            {
                WebZipQueuedAfter = _clock.Elapsed - _started["webzip"];
                _notes.Append("[webzip downloaded, unzip job queued] ");
            }
            _lastUnzipCount = unzipCount;

            var counts = _lua.DoString("return doneCount, progressCalls, lastProgress");
            // Convert accepts whichever boxed number type the Lua state returns.
            ProgressCalls = Convert.ToInt32(counts[1]);
            LastProgress = Convert.ToInt32(counts[2]);
            int done = Convert.ToInt32(counts[0]);
            // Most frames bring no new callback and end here, with a single small query spent.
            if (done == _doneCount)
                return;
            _doneCount = done;
            // Goes through all jobs, as several may have reported in the same frame and the
            // counter does not say which.
            foreach (string job in Jobs)
            {
                if (_reported.ContainsKey(job))
                    continue;
                var r = _lua.DoString($"local r = results.{job} if r then return r.code, r.n, r.text end return nil");
                // No result yet for this job; the counter moved because of another one.
                if (r.Length == 0 || r[0] == null)
                    continue;
                _reported[job] = _clock.Elapsed;
                _reportFrame[job] = frame;
                _results[job] = (Convert.ToInt32(r[0]), Convert.ToDouble(r[1]), r.Length > 2 ? r[2] as string ?? "" : "");
                _notes.Append($"[{job} reported] ");
            }
            // Happens once, in the frame that brings the last of the three reports. If that is
            // frame 400, the file-form unzip starts in frame 410.
            if (FirstPhaseEndFrame < 0 && FirstPhaseJobs.All(_reportFrame.ContainsKey))
            {
                FirstPhaseEndFrame = frame;
                SecondPhaseStartFrame = frame + SettleFrames;
            }
        }

        public double StartCallMs(string job) => _startCallMs.TryGetValue(job, out double ms) ? ms : double.NaN;

        /// <summary>
        /// -1 stands for a job without a report, so the checks for code 1 fail for it.
        /// </summary>
        public int Code(string job) => _results.TryGetValue(job, out var r) ? r.Code : -1;

        public string Describe(string job, string title)
        {
            if (!_started.TryGetValue(job, out var start))
                return title + ": not started";
            string call = $"start call {_startCallMs[job]:F2} ms on the main thread";
            if (!_results.TryGetValue(job, out var r))
                return $"{title}: no report ({call})";
            double seconds = (_reported[job] - start).TotalSeconds;
            return $"{title}: {seconds:F2} s, code {r.Code}, {r.N:N0}, \"{r.Text}\" ({call})";
        }
    }

    /// <summary>The source data: mixed compressible text and random bytes, written once before the run.</summary>
    private static class Fixture
    {
        private const int BlockSize = 64 * 1024;

        /// <summary>
        /// Keep these ASCII: FillText casts each character to a byte, which would mangle anything
        /// above 255.
        /// </summary>
        private static readonly string[] Words =
        [
            "local", "function", "return", "end", "then", "if", "else", "for", "in", "pairs", "self", "nil",
            "true", "false", "table", "insert", "string", "format", "hero", "skill", "level", "item", "count",
            "name", "id", "scene", "panel", "button", "text", "color", "= ", ", ", "(", ")", "{", "}", ".", ":",
        ];

        /// <summary>
        /// Length and hash are those of the unpacked content, which is what SameTree finds on disk.
        /// </summary>
        public sealed record Entry(string Name, long Length, byte[] Sha256);

        /// <summary>Writes a file of alternating 64 KB blocks of text and random bytes; returns its hash.</summary>
        public static byte[] WriteMixedFile(string path, int length, int seed)
        {
            // A fixed seed gives the same bytes on each run with the same runtime, which keeps
            // runs comparable.
            var random = new Random(seed);
            var data = new byte[length];
            Fill(data, random);
            File.WriteAllBytes(path, data);
            return SHA256.HashData(data);
        }

        /// <summary>
        /// Writes an archive of entries in folders (text and random ones, a few tiny and empty ones, and a folder
        /// entry) whose contents add up to <paramref name="contentLength"/>; returns the files it holds.
        /// </summary>
        public static List<Entry> WriteArchive(string path, long contentLength, int seed)
        {
            var random = new Random(seed);
            var entries = new List<Entry>();
            using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
            // A name ending in a slash is a folder without content. It is not added to the
            // returned list, so SameTree looks for it separately.
            archive.CreateEntry("pack/empty/");
            long left = contentLength;
            for (int i = 0; left > 0; i++)
            {
                // The three fixed sizes ignore what is left, so contentLength must be at least 101
                // for the sum to be exact; 50 would still write 101 bytes. From the fourth entry
                // on, a size from 64 KB to just under 4 MB is capped by the remainder, so the last
                // entry can be smaller and brings the total out exactly.
                int length = i switch
                {
                    0 => 0,
                    1 => 1,
                    2 => 100,
                    _ => (int)Math.Min(left, random.Next(64 * 1024, 4 * 1024 * 1024)),
                };
                // One entry in three is random bytes and the others are text: 12 becomes
                // pack/art/1/image12.bin and 13 becomes pack/lua/1/script13.lua. The index in the
                // name keeps names unique.
                bool text = i % 3 != 0;
                string name = text ? $"pack/lua/{i / 10}/script{i}.lua" : $"pack/art/{i / 10}/image{i}.bin";
                var data = new byte[length];
                if (text)
                    FillText(data, random);
                else
                    random.NextBytes(data);
                var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
                // The stream has to be closed before the next round, because an archive in Create
                // mode allows only one open entry at a time.
                using (var stream = entry.Open())
                    stream.Write(data);
                entries.Add(new Entry(name, length, SHA256.HashData(data)));
                left -= length;
            }
            return entries;
        }

        private static void Fill(byte[] data, Random random)
        {
            for (int offset = 0, block = 0; offset < data.Length; offset += BlockSize, block++)
            {
                // The last block is cut to what is left. 50 MB makes 800 full blocks, half of them
                // text that compresses well and half random bytes that hardly do.
                var span = data.AsSpan(offset, Math.Min(BlockSize, data.Length - offset));
                if (block % 2 == 0)
                    FillText(span, random);
                else
                    random.NextBytes(span);
            }
        }

        private static void FillText(Span<byte> data, Random random)
        {
            int at = 0;
            while (at < data.Length)
            {
                string word = Words[random.Next(Words.Length)];
                // The bound on at cuts the last word off at the end of the span, so the data is
                // filled to the exact length. It may be empty, in which case nothing is written.
                for (int k = 0; k < word.Length && at < data.Length; k++)
                    data[at++] = (byte)word[k];
                if (at < data.Length)
                    data[at++] = random.Next(8) == 0 ? (byte)'\n' : (byte)' ';
            }
        }

        /// <summary>
        /// A missing file counts as different instead of throwing. The file is read into memory
        /// whole, which is fine for the sizes used here.
        /// </summary>
        public static bool SameFile(string path, byte[] sha256) =>
            File.Exists(path) && SHA256.HashData(File.ReadAllBytes(path)).AsSpan().SequenceEqual(sha256);

        /// <summary>Whether the folder holds exactly the archive's files (names, sizes, contents) and its folder entry.</summary>
        public static bool SameTree(string folder, List<Entry> entries, out string detail)
        {
            // Paths are made relative and given forward slashes so that they compare equal to the
            // entry names in the archive.
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Where(f => f != "pack.zip")
                .ToHashSet();
            long bytes = 0;
            int matching = 0;
            foreach (var entry in entries)
            {
                string file = Path.Combine(folder, entry.Name);
                // The set is asked first because FileInfo.Length throws for a missing file, and
                // the size is compared before the costlier hash.
                if (!files.Contains(entry.Name) || new FileInfo(file).Length != entry.Length)
                    continue;
                if (!SHA256.HashData(File.ReadAllBytes(file)).AsSpan().SequenceEqual(entry.Sha256))
                    continue;
                matching++;
                bytes += entry.Length;
            }
            bool folderEntry = Directory.Exists(Path.Combine(folder, "pack/empty"));
            detail = $"{matching}/{entries.Count} files match in size and content, {files.Count} files on disk, "
                + $"{bytes:N0} bytes{(folderEntry ? ", folder entry present" : ", folder entry MISSING")}";
            // Both counts are needed: the first finds missing or damaged files, the second finds
            // extra ones. With 30 entries, 30 matches and 31 files on disk the result is false.
            return matching == entries.Count && files.Count == entries.Count && folderEntry;
        }
    }
}
