using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Kestrine;

namespace Bench;

/// <summary>
/// Unzip-job throughput against the base library's ZipFile.ExtractToDirectory on the same archive (about
/// 40 MB unpacked: text-like and incompressible files of mixed sizes), both overwriting the same kind of
/// target folder. The job is timed from its construction until its state is final and it is reported.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class UnzipBench
{
    private string _root = "";
    private string _archivePath = "";
    private byte[] _archive = [];

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _root = Path.Combine(Path.GetTempPath(), "kestrine-unzip-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_root);
        _archive = BuildArchive();
        _archivePath = Path.Combine(_root, "pack.zip");
        File.WriteAllBytes(_archivePath, _archive);
        Directory.CreateDirectory(Path.Combine(_root, "job") + "/");
        UnzipJob(); // first run creates the folders, as it does for the peer
        long unpacked = Directory.EnumerateFiles(Path.Combine(_root, "job"), "*", SearchOption.AllDirectories)
            .Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"// archive {_archive.Length / 1e6:F1} MB, unpacked {unpacked / 1e6:F1} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    private static byte[] BuildArchive()
    {
        var random = new Random(7);
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            for (int i = 0; i < 120; i++)
            {
                int size = i % 10 == 0 ? 2_000_000 : 1000 + random.Next(400_000);
                var data = new byte[size];
                if (i % 3 == 0)
                    random.NextBytes(data); // pictures and sounds: incompressible
                else
                    for (int k = 0; k < size; k++)
                        data[k] = (byte)(random.Next(6) == 0 ? random.Next(32, 127) : "local function update(dt) end\n"[k % 30]);
                var entry = zip.CreateEntry($"res/{i % 7}/file{i}.bin", CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return memory.ToArray();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("bytes")]
    public void ExtractToDirectory_from_memory() =>
        ZipFile.ExtractToDirectory(new MemoryStream(_archive, false), Path.Combine(_root, "peer"), true);

    [Benchmark, BenchmarkCategory("bytes")]
    public void UnzipJob_bytes_form() => UnzipJob();

    [Benchmark(Baseline = true), BenchmarkCategory("file")]
    public void ExtractToDirectory_from_file() =>
        ZipFile.ExtractToDirectory(_archivePath, Path.Combine(_root, "peer-file"), true);

    /// <summary>The working copy is the source itself, so the job reads the file and unpacks it.</summary>
    [Benchmark, BenchmarkCategory("file")]
    public void UnzipJob_file_form()
    {
        var job = new BytesUnZip("pack.zip", _archivePath, _root + "/", null, null, false);
        Finish(job);
    }

    private BytesUnZip? _started;

    /// <summary>What the file form costs the thread that starts it (a script's, the main thread); the job is
    /// finished outside the measured call.</summary>
    [Benchmark, BenchmarkCategory("file start")]
    public void UnzipJob_file_form_start() =>
        _started = new BytesUnZip("pack-start.zip", _archivePath, _root + "/start/", null, null, true);

    [IterationSetup(Target = nameof(UnzipJob_file_form_start))]
    public void PrepareStart() => Directory.CreateDirectory(_root + "/start/");

    [IterationCleanup(Target = nameof(UnzipJob_file_form_start))]
    public void FinishStarted()
    {
        if (_started != null)
            Finish(_started);
        _started = null;
    }

    private void UnzipJob() => Finish(new BytesUnZip("pack.zip", _archive, _root + "/job/", null, null));

    private static void Finish(BytesUnZip job)
    {
        var limit = DateTime.UtcNow.AddMinutes(2);
        var spin = new SpinWait();
        int state;
        while ((state = job.unzipState) == BytesUnZip.StatePending)
        {
            if (DateTime.UtcNow > limit)
                throw new TimeoutException("unzip job did not finish");
            spin.SpinOnce();
        }
        if (state != BytesUnZip.StateUnpacked)
            throw new InvalidOperationException("unzip job failed with state " + state);
        job.mainThreadToCallBack();
        job.dispose();
    }
}
