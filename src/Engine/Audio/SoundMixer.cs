using System.Numerics;

namespace Engine;

/// <summary>
/// The one mixer: every frame, after the late updates, it mixes as many frames as its output wants (a device
/// keeps a short buffer full; the silent output takes the frame's time) from the playing voices, with the
/// master and group volumes, into stereo floats at <see cref="sampleRate"/>, and hands them to the output and
/// to the recording of the mix when one runs. Paused (by scripts or by the application going to the
/// background) it writes silence and every voice holds its place. All on the main thread.
/// </summary>
public static class SoundMixer
{
    public const int MixRate = 44100;
    private const int BlockFrames = 1024;
    private const int MaxPooledVoices = 1024;

    private static readonly float[] Mix = new float[BlockFrames * 2];
    private static readonly float[] GroupVolumes = [1f, 1f];
    private static readonly List<SoundEar> Ears = new();
    private static readonly Stack<SoundVoice> FreeVoices = new();
    private static readonly VoiceRanking Ranking = new();
    private static SoundVoice[] _voices = new SoundVoice[64];
    private static int _voiceCount;
    private static int _pooledVoices;
    private static ISoundOutput _output = new SilentSoundOutput();
    private static MixRecorder? _recorder;
    private static float _masterVolume = 1f;
    private static bool _applicationPaused;
    private static bool _warnedEars, _warnedPool;

    public static int sampleRate => MixRate;

    /// <summary>The volume of the whole mix, 0..1.</summary>
    public static float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses the whole mix: silence, and every voice holds its place until unpaused.</summary>
    public static bool paused { get; set; }

    /// <summary>True while the application is in the background; the mix is silent and holds its place.</summary>
    public static bool applicationPaused => _applicationPaused;

    /// <summary>Voices mixed at most; past that the lowest priorities (then the quietest) go unheard.</summary>
    public static int maxAudibleVoices { get; set; } = 64;

    /// <summary>Voices that play (not paused, not ended), heard or not.</summary>
    public static int playingVoiceCount { get; private set; }

    /// <summary>Voices mixed in the last frame.</summary>
    public static int audibleVoiceCount { get; private set; }

    /// <summary>What the mix goes to: the audio device, or the silent clock-driven output.</summary>
    public static string outputName => _output.name;

    /// <summary>The file the mix is recorded into, or null.</summary>
    public static string? recordingPath => _recorder?.path;

    public static void SetGroupVolume(SoundGroup group, float volume) => GroupVolumes[GroupIndex(group)] = Math.Clamp(volume, 0f, 1f);

    public static float GetGroupVolume(SoundGroup group) => GroupVolumes[GroupIndex(group)];

    /// <summary>Sends the mix to <paramref name="output"/> from now on (the previous one is closed).</summary>
    public static void UseOutput(ISoundOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output))
            return;
        _output.Dispose();
        _output = output;
    }

    /// <summary>
    /// Opens the output of a run: the audio device unless <paramref name="headless"/>, else (or when no device can
    /// be opened) the silent clock-driven output; says which once in the log.
    /// </summary>
    public static void OpenForRun(bool headless)
    {
        if (headless)
        {
            UseOutput(new SilentSoundOutput());
            ConsoleLog.Log("sound: headless run, the mix goes to the silent clock-driven output");
            return;
        }
        ISoundOutput? device = RaylibSoundOutput.TryOpen(out string? why);
        if (device != null)
        {
            UseOutput(device);
            ConsoleLog.Log("sound: playing on the audio device (" + MixRate + " Hz stereo)");
            return;
        }
        UseOutput(new SilentSoundOutput());
        ConsoleLog.LogWarning("sound: " + why + "; the mix goes to the silent clock-driven output");
    }

    /// <summary>Records the final mix from now on into a WAV file at <paramref name="path"/> (32-bit float stereo).</summary>
    public static void StartRecording(string path)
    {
        StopRecording();
        _recorder = MixRecorder.Create(path, MixRate);
    }

    /// <summary>Finishes the recording (the WAV's lengths are written) and closes its file.</summary>
    public static void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    /// <summary>Ends a run: finishes the recording and closes the output.</summary>
    public static void Shutdown()
    {
        StopRecording();
        _output.Dispose();
        _output = new SilentSoundOutput();
    }

    /// <summary>Mixes what the output wants after a frame of <paramref name="frameSeconds"/>.</summary>
    internal static void RunFrame(float frameSeconds)
    {
        int due = _output.FramesWanted(frameSeconds);
        bool silent = paused || _applicationPaused;
        if (due > 0)
        {
            if (!silent)
                PrepareVoices();
            for (int done = 0; done < due;)
            {
                int n = Math.Min(BlockFrames, due - done);
                Array.Clear(Mix, 0, n * 2);
                if (!silent)
                    MixVoices(n);
                Span<float> block = Mix.AsSpan(0, n * 2);
                foreach (ref float s in block)
                    s = Math.Clamp(s, -1f, 1f);
                _output.Write(block);
                _recorder?.Write(block);
                done += n;
            }
        }
        RemoveEnded();
    }

    internal static void SetApplicationPaused(bool isPaused) => _applicationPaused = isPaused;

    internal static void AddVoice(SoundVoice voice)
    {
        if (voice.listIndex >= 0)
            return;
        if (_voiceCount == _voices.Length)
            Array.Resize(ref _voices, _voices.Length * 2);
        voice.listIndex = _voiceCount;
        _voices[_voiceCount++] = voice;
    }

    /// <summary>A voice for an overlapping play, or null (warned once) when the pool is spent.</summary>
    internal static SoundVoice? TakeVoice()
    {
        if (FreeVoices.TryPop(out SoundVoice? voice))
            return voice;
        if (_pooledVoices >= MaxPooledVoices)
        {
            if (!_warnedPool)
                ConsoleLog.LogWarning("sound: " + MaxPooledVoices + " overlapping plays at once; further ones are dropped until some end");
            _warnedPool = true;
            return null;
        }
        _pooledVoices++;
        return new SoundVoice();
    }

    internal static void StopVoicesOf(SoundEmitter emitter)
    {
        for (int i = 0; i < _voiceCount; i++)
            if (ReferenceEquals(_voices[i].owner, emitter))
                _voices[i].End();
        emitter.mainVoice.End();
    }

    internal static void SetPausedFor(SoundEmitter emitter, bool isPaused)
    {
        for (int i = 0; i < _voiceCount; i++)
        {
            SoundVoice v = _voices[i];
            if (v.active && ReferenceEquals(v.owner, emitter))
                v.paused = isPaused;
        }
    }

    internal static void EarEnabled(SoundEar ear)
    {
        Ears.Remove(ear);
        Ears.Add(ear);
        if (Ears.Count > 1 && !_warnedEars)
        {
            _warnedEars = true;
            ConsoleLog.LogWarning("sound: more than one SoundEar is enabled (" + Ears[0].name + ", " + ear.name + "); the one enabled last hears");
        }
    }

    internal static void EarDisabled(SoundEar ear) => Ears.Remove(ear);

    internal static void Reset()
    {
        for (int i = 0; i < _voiceCount; i++)
        {
            _voices[i].End();
            _voices[i].listIndex = -1;
            if (_voices[i].overlapping)
                FreeVoices.Push(_voices[i]);
        }
        Array.Clear(_voices, 0, _voiceCount);
        _voiceCount = 0;
        Ears.Clear();
        StopRecording();
        _output.Dispose();
        _output = new SilentSoundOutput();
        _masterVolume = 1f;
        GroupVolumes[0] = GroupVolumes[1] = 1f;
        paused = false;
        _applicationPaused = false;
        maxAudibleVoices = 64;
        playingVoiceCount = audibleVoiceCount = 0;
        _warnedEars = _warnedPool = false;
        SoundClip.ForgetLoaded();
    }

    // Gains of this frame from each emitter's settings and place, then who is heard.
    private static void PrepareVoices()
    {
        Vector3 earAt = Vector3.Zero, earRight = Vector3.UnitX;
        if (Ears.Count > 0)
        {
            Transform t = Ears[^1].transform;
            earAt = t.position;
            earRight = t.right;
        }
        int playing = 0;
        Ranking.Clear();
        for (int i = 0; i < _voiceCount; i++)
        {
            SoundVoice v = _voices[i];
            if (!v.active || v.paused || v.owner == null)
                continue;
            playing++;
            if (!v.overlapping)
                v.loop = v.owner.loop;
            SetGains(v, v.owner, earAt, earRight);
            if (v.audibility > 0f)
                Ranking.Add(v);
        }
        playingVoiceCount = playing;
        Ranking.Choose(maxAudibleVoices);
    }

    private static void SetGains(SoundVoice v, SoundEmitter e, Vector3 earAt, Vector3 earRight)
    {
        float gain = e.mute ? 0f : e.volume * v.volumeScale * GroupVolumes[GroupIndex(e.group)] * _masterVolume;
        float blend = Math.Clamp(e.blend3D, 0f, 1f);
        float pan = e.stereoPan;
        if (blend > 0f && gain > 0f)
        {
            Vector3 offset = e.transform.position - earAt;
            float distance = offset.Length();
            float fade = DistanceGain.Of(e.fadeCurve, distance, e.nearDistance, e.farDistance, e.customFade);
            float side = distance > 1e-4f ? Vector3.Dot(offset, earRight) / distance : 0f;
            gain *= 1f - blend + blend * fade;
            pan = pan * (1f - blend) + side * blend;
        }
        pan = Math.Clamp(pan, -1f, 1f);
        v.gainLeft = gain * (pan > 0f ? 1f - pan : 1f);
        v.gainRight = gain * (pan < 0f ? 1f + pan : 1f);
        v.audibility = gain;
    }

    private static void MixVoices(int frames)
    {
        int heard = 0;
        for (int i = 0; i < _voiceCount; i++)
        {
            SoundVoice v = _voices[i];
            if (!v.active || v.paused || v.owner == null)
                continue;
            SoundClip clip = v.clip!;
            double step = (double)clip.sampleRate / MixRate * v.owner.pitch;
            if (Ranking.IsHeard(v))
            {
                v.MixInto(Mix, frames, step);
                heard++;
            }
            else
                v.Skip(frames, step);
        }
        audibleVoiceCount = heard;
    }

    private static void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _voiceCount; i++)
        {
            SoundVoice v = _voices[i];
            if (v.active)
            {
                v.listIndex = kept;
                _voices[kept++] = v;
                continue;
            }
            v.listIndex = -1;
            if (v.overlapping)
            {
                v.owner = null;
                v.clip = null;
                FreeVoices.Push(v);
            }
        }
        Array.Clear(_voices, kept, _voiceCount - kept);
        _voiceCount = kept;
    }

    private static int GroupIndex(SoundGroup group) => group == SoundGroup.Music ? 1 : 0;
}
