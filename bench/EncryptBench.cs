using BenchmarkDotNet.Attributes;
using Corvel.encrypt;

/// <summary>
/// Reading a 16 MB encrypted bundle through the decrypting stream (opened by EncryptResByPath) against a
/// plain FileStream over the same file, both in 64 KB reads from the page cache.
/// </summary>
[MemoryDiagnoser]
public class EncryptBench
{
    private const int FileSize = 16 * 1024 * 1024;
    private readonly byte[] _piece = new byte[64 * 1024];
    private readonly Encrypt _encrypt = new();
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        var bytes = new byte[FileSize];
        new Random(1).NextBytes(bytes);
        "K2024"u8.CopyTo(bytes);
        _path = Path.Combine(Path.GetTempPath(), $"kestrine-encrypt-bench-{Environment.ProcessId}.bundle");
        File.WriteAllBytes(_path, bytes);
        _encrypt.SetEncryptResKey("bench");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Baseline = true)]
    public long PlainFileStream()
    {
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read);
        return Drain(stream);
    }

    [Benchmark]
    public long DecryptingStream()
    {
        using var stream = _encrypt.EncryptResByPath(_path)!;
        return Drain(stream);
    }

    private long Drain(Stream stream)
    {
        long total = 0;
        int n;
        while ((n = stream.Read(_piece, 0, _piece.Length)) > 0)
            total += n;
        return total;
    }
}
