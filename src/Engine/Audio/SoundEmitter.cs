namespace Engine;

/// <summary>
/// Plays clips from a scene object. One main play (<see cref="Play"/>, <see cref="Stop"/>, pause, seek) and any
/// number of overlapping plays (<see cref="PlayOverlapping(SoundClip, float)"/>) that share its settings. A
/// <see cref="blend3D"/> of 0 is flat stereo with <see cref="stereoPan"/>; 1 places the sound at the object's
/// position (read from its transform every frame), fading with distance to the ear and panned by its side.
/// Without a clip, or while the emitter is disabled, playing does nothing. When more voices play than the mixer
/// mixes, those of lower <see cref="priority"/> (then the quieter) go unheard while their time runs on.
/// </summary>
public sealed class SoundEmitter : Behaviour
{
    [SerializeField] private string clipResource = "";
    private SoundClip? _clip;
    private readonly SoundVoice _main = new();
    private double _startFrame;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Whether the main play starts over at the clip's end; may change while it plays.</summary>
    public bool loop;
    public bool mute;
    public bool playOnStart;

    /// <summary>Higher plays first when the mixer runs out of voices; 0 by default.</summary>
    public int priority;

    /// <summary>0: a flat 2D sound; 1: a sound in space; between: a mix of both.</summary>
    public float blend3D;

    /// <summary>Closer than this a 3D sound is at full volume.</summary>
    public float nearDistance = 1f;

    /// <summary>At and beyond this a 3D sound is silent.</summary>
    public float farDistance = 50f;

    public DistanceFade fadeCurve = DistanceFade.Inverse;

    /// <summary>The gain by distance / far distance when <see cref="fadeCurve"/> is <see cref="DistanceFade.Curve"/>.</summary>
    public AnimationCurve? customFade;

    /// <summary>-1 is all left, 1 all right (for the 2D part of the sound).</summary>
    public float stereoPan;

    public SoundGroup group = SoundGroup.Effects;

    public SoundEmitter() => _main.owner = this;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops what the emitter plays.</summary>
    public SoundClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            Stop();
            _clip = value;
            _startFrame = 0;
        }
    }

    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave higher in half the time; 0 holds the sound still.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0f, 8f);
    }

    /// <summary>True while the main play runs (also while it waits out a delay), false when stopped or paused.</summary>
    public bool playing => _main.active && !_main.paused;

    public bool paused => _main.active && _main.paused;

    /// <summary>Seconds into the clip of the main play; set it to seek (or to choose where the next play starts).</summary>
    public float playbackTime
    {
        get => _clip == null || _clip.sampleRate == 0 ? 0f : (float)(CurrentFrame / _clip.sampleRate);
        set => SeekFrame(_clip == null ? 0 : value * (double)_clip.sampleRate);
    }

    /// <summary>The frame of the clip the main play is at; set it to seek.</summary>
    public int samplePosition
    {
        get => (int)CurrentFrame;
        set => SeekFrame(value);
    }

    private double CurrentFrame => _main.active ? _main.position : _startFrame;

    protected override void Awake()
    {
        if (_clip == null && clipResource.Length > 0)
            _clip = SoundClip.Load(clipResource);
    }

    protected override void Start()
    {
        if (playOnStart)
            Play();
    }

    protected override void OnDisable() => StopAll();

    /// <summary>Plays the clip from the start (or from a position set while stopped); a running play restarts.</summary>
    public void Play() => PlayAfter(0f);

    /// <summary>Like <see cref="Play"/>, after <paramref name="seconds"/> (counted in mixed sound, so exact to the sample).</summary>
    public void PlayAfter(float seconds)
    {
        if (_clip == null || !isActiveAndEnabled)
            return;
        double from = _main.active ? 0 : _startFrame;
        _startFrame = 0;
        _main.Start(_clip, from, (long)(Math.Max(0f, seconds) * SoundMixer.sampleRate), loop, 1f);
        SoundMixer.AddVoice(_main);
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever this emitter plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOverlapping(SoundClip? sound, float volumeScale)
    {
        if (sound == null || sound.frameCount == 0 || !isActiveAndEnabled)
            return;
        SoundVoice? voice = SoundMixer.TakeVoice();
        if (voice == null)
            return;
        voice.owner = this;
        voice.overlapping = true;
        voice.Start(sound, 0, 0, false, Math.Clamp(volumeScale, 0f, 8f));
        SoundMixer.AddVoice(voice);
    }

    public void PlayOverlapping(SoundClip? sound) => PlayOverlapping(sound, 1f);

    public void Pause() => SoundMixer.SetPausedFor(this, true);

    public void Resume() => SoundMixer.SetPausedFor(this, false);

    /// <summary>Stops the main play and the overlapping ones: silence follows at once; the next play starts at the beginning.</summary>
    public void Stop()
    {
        StopAll();
        _startFrame = 0;
    }

    private void StopAll() => SoundMixer.StopVoicesOf(this);

    private void SeekFrame(double frame)
    {
        int frames = _clip?.frameCount ?? 0;
        frame = frames == 0 ? 0 : Math.Clamp(frame, 0, frames - 1);
        if (_main.active)
            _main.Seek(frame);
        else
            _startFrame = frame;
    }

    internal SoundVoice mainVoice => _main;
}
