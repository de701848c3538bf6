// Audio: clips, the emitters on scene objects, the ear that hears them, and the one mixer that sums them into
// an output (the Raylib-cs device or a silent clock-driven stand-in) and into a recording of the mix. Raylib-cs
// (its decoders and its audio device) is called from Audio/Raylib only. Uses the scene graph, the frame loop's
// clock, content and the console log.

namespace Engine;

/// <summary>
/// A piece of sound: decoded samples, a WAV file read as it plays (long clips), or samples a script generates
/// through its fill callback. A clip that could not be loaded is silent and says why in <see cref="loadError"/>.
/// </summary>
public sealed class SoundClip
{
    /// <summary>WAV and MP3 files longer than this are read as they play instead of being decoded whole.</summary>
    public static float streamAboveSeconds { get; set; } = 4f;

    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];
    private static readonly Dictionary<string, SoundClip> Loaded = new(StringComparer.Ordinal);

    private readonly float[]? _samples;
    private readonly IStreamedSamples? _stream;
    private readonly SoundClipFill? _fill;
    private readonly SoundClipSeek? _seek;
    private readonly SampleBlock? _block;
    private long _generatedCursor;
    private bool _callbackFailed;

    public string name { get; set; }
    public int channelCount { get; }
    public int sampleRate { get; }

    /// <summary>Frames (one sample per channel each) in the clip.</summary>
    public int frameCount { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float duration => sampleRate > 0 ? (float)frameCount / sampleRate : 0f;

    /// <summary>True when samples are produced as the clip plays rather than held decoded.</summary>
    public bool streamed { get; }

    /// <summary>Why the clip could not be loaded (it is then silent); null for a good clip.</summary>
    public string? loadError { get; }

    /// <summary>True once a callback of a generated clip failed: the clip plays silence from then on.</summary>
    public bool silenced => _callbackFailed;

    private SoundClip(string name, int channels, int rate, int frames, bool streamed, string? error)
    {
        this.name = name;
        channelCount = channels;
        sampleRate = rate;
        frameCount = frames;
        this.streamed = streamed;
        loadError = error;
    }

    private SoundClip(string name, float[] samples, int channels, int rate) : this(name, channels, rate, samples.Length / channels, false, null) =>
        _samples = samples;

    private SoundClip(string name, IStreamedSamples stream) : this(name, stream.Channels, stream.Rate, stream.Frames, true, null) => _stream = stream;

    private SoundClip(string name, int frames, int channels, int rate, bool streamed, SoundClipFill? fill, SoundClipSeek? seek)
        : this(name, channels, rate, frames, streamed, null)
    {
        _fill = fill;
        _seek = seek;
        if (streamed)
        {
            _block = new SampleBlock((SoundVoice.WindowFrames + 1) * channels);
            return;
        }
        _samples = new float[(long)frames * channels];
        if (fill == null)
            return;
        // A clip held whole asks for all of its samples once, block by block, as it is made.
        var block = new SampleBlock(SoundVoice.WindowFrames * channels);
        for (int start = 0; start < frames && !_callbackFailed; start += SoundVoice.WindowFrames)
        {
            int n = Math.Min(SoundVoice.WindowFrames, frames - start);
            block.Begin(n * channels, channels);
            if (TryFill(fill, block))
                Array.Copy(block.samples, 0, _samples, (long)start * channels, n * channels);
        }
        if (_callbackFailed)
            Array.Clear(_samples);
    }

    /// <summary>
    /// A clip whose samples a script makes: <paramref name="fill"/> is asked for blocks of samples (all at once now,
    /// or as the clip plays when <paramref name="streamed"/>), <paramref name="seek"/> hears where reading moves to.
    /// Both are called on the main thread, in frame order.
    /// </summary>
    public static SoundClip Generate(string name, int frameCount, int channelCount, int sampleRate, bool streamed, SoundClipFill? fill, SoundClipSeek? seek)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frameCount <= 0)
            throw new ArgumentOutOfRangeException(nameof(frameCount), "a clip needs at least one frame, not " + frameCount);
        if (channelCount is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channelCount), "a clip has 1 or 2 channels, not " + channelCount);
        if (sampleRate is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "a clip's sample rate lies from 1000 to 192000 Hz, not " + sampleRate);
        return new SoundClip(name, frameCount, channelCount, sampleRate, streamed, fill, seek);
    }

    public static SoundClip Generate(string name, int frameCount, int channelCount, int sampleRate, bool streamed, SoundClipFill? fill) =>
        Generate(name, frameCount, channelCount, sampleRate, streamed, fill, null);

    public static SoundClip Generate(string name, int frameCount, int channelCount, int sampleRate) =>
        Generate(name, frameCount, channelCount, sampleRate, false, null, null);

    /// <summary>
    /// The clip at Resources/&lt;path&gt; (.wav, .ogg or .mp3; or a package path with its extension), loaded once.
    /// A missing or bad file logs one error naming it and gives a silent clip.
    /// </summary>
    public static SoundClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Loaded.TryGetValue(path, out SoundClip? cached))
            return cached;
        string? file = null;
        if (Path.HasExtension(path) && Application.content.Exists(path))
            file = path;
        else
        {
            foreach (string ext in Extensions)
            {
                if (Application.content.Exists("Resources/" + path + ext))
                {
                    file = "Resources/" + path + ext;
                    break;
                }
            }
        }
        SoundClip clip = file == null
            ? Failed(Path.GetFileName(path), "Resources/" + path, "no such file (looked for .wav, .ogg and .mp3 in " + Application.content.Location + ")")
            : Decode(Application.content.ReadBytes(file), file);
        Loaded[path] = clip;
        return clip;
    }

    /// <summary>
    /// A clip from a file's bytes (from the package, an asset bundle or a download); <paramref name="fileName"/> names
    /// it in the clip and in the error of a file that is empty, truncated or not sound.
    /// </summary>
    public static SoundClip Decode(byte[]? data, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return Decode(data, fileName, Path.GetFileNameWithoutExtension(fileName));
    }

    private static SoundClip Decode(byte[]? data, string fileName, string clipName)
    {
        SoundFileResult result = SoundFileDecoder.Decode(data ?? [], streamAboveSeconds);
        if (result.Error != null)
            return Failed(clipName, fileName, result.Error);
        if (result.Stream != null)
            return new SoundClip(clipName, result.Stream);
        return new SoundClip(clipName, result.Samples!, result.Channels, result.Rate);
    }

    /// <summary>The clip stored in <paramref name="bundle"/> as <paramref name="assetName"/> (a sound file's bytes); silent with one error when it is not there or not sound.</summary>
    public static SoundClip FromBundle(AssetBundle bundle, string assetName)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(assetName);
        string where = "asset bundle " + bundle.name + ": " + assetName;
        byte[]? bytes = bundle.isUnloaded || !bundle.Contains(assetName) ? null : bundle.LoadBytes(assetName);
        string clipName = Path.GetFileNameWithoutExtension(assetName);
        return bytes == null ? Failed(clipName, where, "the bundle holds no such sound") : Decode(bytes, where, clipName);
    }

    private static SoundClip Failed(string clipName, string fileName, string why)
    {
        string message = "sound clip " + fileName + " could not be loaded: " + why + "; it plays silence";
        ConsoleLog.LogError(message);
        return new SoundClip(clipName, 1, SoundMixer.sampleRate, 0, false, message);
    }

    internal static void ForgetLoaded() => Loaded.Clear();

    /// <summary>Copies frames [<paramref name="frame"/>, +<paramref name="frames"/>) inside the clip into <paramref name="dest"/>.</summary>
    internal void Read(long frame, float[] dest, int destOffset, int frames)
    {
        int count = frames * channelCount;
        if (_callbackFailed || frameCount == 0)
        {
            Array.Clear(dest, destOffset, count);
            return;
        }
        if (_samples != null)
        {
            Array.Copy(_samples, frame * channelCount, dest, destOffset, count);
            return;
        }
        if (_stream != null)
        {
            _stream.Read(frame, dest, destOffset, frames);
            return;
        }
        ReadGenerated(frame, dest, destOffset, frames, count);
    }

    private void ReadGenerated(long frame, float[] dest, int destOffset, int frames, int count)
    {
        if (frame != _generatedCursor)
        {
            _generatedCursor = frame;
            if (_seek != null)
            {
                if (!TrySeek(_seek, (int)frame))
                {
                    Array.Clear(dest, destOffset, count);
                    return;
                }
            }
        }
        SampleBlock block = _block!;
        block.Begin(count, channelCount);
        if (_fill != null)
        {
            if (!TryFill(_fill, block))
            {
                Array.Clear(dest, destOffset, count);
                return;
            }
        }
        Array.Copy(block.samples, 0, dest, destOffset, count);
        _generatedCursor = frame + frames;
    }

    // A failing script callback is logged once for the clip, which is silent from then on.
    private bool TryFill(SoundClipFill fill, SampleBlock block)
    {
        try
        {
            fill(block);
            return true;
        }
        catch (Exception e)
        {
            return CallbackFailed("fill", e);
        }
    }

    private bool TrySeek(SoundClipSeek seek, int frame)
    {
        try
        {
            seek(frame);
            return true;
        }
        catch (Exception e)
        {
            return CallbackFailed("position", e);
        }
    }

    private bool CallbackFailed(string which, Exception e)
    {
        _callbackFailed = true;
        ConsoleLog.LogError("sound clip '" + name + "': its " + which + " callback failed (" + e.Message.ReplaceLineEndings(" ") + "); the clip plays silence from now on");
        return false;
    }

    public override string ToString() => name + " (" + duration.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s, " + channelCount + " ch, " + sampleRate + " Hz)";
}
