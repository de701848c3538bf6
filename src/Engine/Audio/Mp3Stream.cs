namespace Engine;

/// <summary>
/// A long MP3 file decoded a second at a time as it plays. A chunk is decoded from its own frames with a few
/// frames before it: the decoder needs them for the bits a frame borrows from earlier frames and for its filter's
/// history, and their samples are dropped, so a chunk's samples are the ones decoding the whole file gives. The
/// buffers are kept from chunk to chunk.
/// </summary>
internal sealed class Mp3Stream : IStreamedSamples
{
    private const int ChunkMp3Frames = 38; // about a second at 44100 Hz
    private const int PrimingMp3Frames = 10;

    private readonly byte[] _file;
    private readonly List<int> _offsets; // each frame's start, then the end of the last one
    private readonly int _samplesPerMp3Frame;
    private float[] _chunk = [];
    private float[] _decoded = [];
    private int _chunkIndex = -1;
    private int _chunkFrames;

    public int Frames { get; }
    public int Rate { get; }
    public int Channels { get; }

    private Mp3Stream(byte[] file, List<int> offsets, int samplesPerFrame, int rate, int channels)
    {
        _file = file;
        _offsets = offsets;
        _samplesPerMp3Frame = samplesPerFrame;
        Rate = rate;
        Channels = channels;
        Frames = (offsets.Count - 1) * samplesPerFrame;
    }

    /// <summary>The stream of a whole MP3 file whose frames start at <paramref name="offsets"/> (and end at its last entry).</summary>
    public static Mp3Stream Of(byte[] file, List<int> offsets)
    {
        var (samples, rate, channels) = Mp3Frames.Shape(file, offsets[0]);
        return new Mp3Stream(file, offsets, samples, rate, channels);
    }

    public void Read(long frame, float[] dest, int destOffset, int frames)
    {
        int chunkLength = ChunkMp3Frames * _samplesPerMp3Frame;
        while (frames > 0)
        {
            int chunk = (int)(frame / chunkLength);
            if (chunk != _chunkIndex)
                DecodeChunk(chunk);
            int inChunk = (int)(frame - (long)chunk * chunkLength);
            int n = Math.Min(frames, _chunkFrames - inChunk);
            if (n <= 0)
            {
                Array.Clear(dest, destOffset, frames * Channels);
                return;
            }
            Array.Copy(_chunk, inChunk * Channels, dest, destOffset, n * Channels);
            frame += n;
            frames -= n;
            destOffset += n * Channels;
        }
    }

    private void DecodeChunk(int chunk)
    {
        int mp3Frames = _offsets.Count - 1;
        int first = chunk * ChunkMp3Frames;
        int primed = Math.Max(0, first - PrimingMp3Frames);
        int end = Math.Min(mp3Frames, first + ChunkMp3Frames);
        int decodedFrames = RaylibSoundDecoder.DecodeMp3Into(_file, _offsets[primed], _offsets[end] - _offsets[primed], ref _decoded, out int channels);
        _chunkFrames = (end - first) * _samplesPerMp3Frame;
        if (_chunk.Length < _chunkFrames * Channels)
            _chunk = new float[ChunkMp3Frames * _samplesPerMp3Frame * Channels];
        Array.Clear(_chunk, 0, _chunkFrames * Channels);
        if (decodedFrames > 0 && channels == Channels)
        {
            // Started inside the file, the decoder gives nothing for a first frame whose borrowed bits it lacks.
            int missing = Math.Max(0, end - primed - decodedFrames / _samplesPerMp3Frame);
            int skip = Math.Max(0, first - primed - missing) * _samplesPerMp3Frame;
            int n = Math.Min(_chunkFrames, decodedFrames - skip);
            if (n > 0)
                Array.Copy(_decoded, skip * Channels, _chunk, 0, n * Channels);
        }
        _chunkIndex = chunk;
    }
}
