/*
 * Streams samples to disk behind a fixed-size header whose length fields can only be known at the
 * end. Create opens the file and the constructor puts down a header with zero lengths; each Write
 * then appends samples and adds to the frame count. Dispose goes back to the start and writes the
 * header again from that count, so a recording that is never disposed never gets its real lengths.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The tap on the final mix: writes every mixed frame into a WAV file (32-bit float stereo) as it is made, and
/// the lengths in its header when it is closed, so that a run's sound can be heard and measured afterwards.
/// </summary>
internal sealed class MixRecorder : IDisposable
{
    private const int HeaderBytes = 58; // RIFF, fmt (18 bytes), fact, data headers
    private readonly FileStream _file;
    private readonly int _rate;
    private long _frames;

    public string path { get; }

    private MixRecorder(string path, FileStream file, int rate)
    {
        this.path = path;
        _file = file;
        _rate = rate;
        _file.Write(Header(0, rate));
    }

    public static MixRecorder Create(string path, int rate)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // An existing file at this path is replaced, and other programs may open the recording
            // for reading while it grows.
            return new MixRecorder(full, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("cannot write the sound recording " + full + ": " + e.Message, e);
        }
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        _file.Write(MemoryMarshal.AsBytes(stereoFrames));
        // Left and right floats make one frame, so 1024 floats add 512; the span must hold whole
        // pairs for the count to match the bytes written.
        _frames += stereoFrames.Length / 2;
    }

    public void Dispose()
    {
        _file.Flush();
        _file.Position = 0;
        // Both headers are HeaderBytes long, so this one covers the first exactly and leaves the
        // samples after it untouched.
        _file.Write(Header(_frames, _rate));
        _file.Dispose();
    }

    private static byte[] Header(long frames, int rate)
    {
        long dataBytes = frames * 8;
        var h = new byte[HeaderBytes];
        Span<byte> s = h;
        "RIFF"u8.CopyTo(s);
        // RIFF's size leaves out its own first 8 bytes: 1000 frames are 8000 data bytes and give
        // 8050 here. Sizes past 32 bits are capped instead of wrapping to a small number.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)Math.Min(uint.MaxValue, dataBytes + HeaderBytes - 8));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)rate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(s[46..], (uint)Math.Min(uint.MaxValue, frames));
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], (uint)Math.Min(uint.MaxValue, dataBytes));
        return h;
    }
}
