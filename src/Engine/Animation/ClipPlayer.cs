namespace Engine;

/// <summary>
/// Plays single clips on the objects below its own, for simple cases: play one by name, stop, cross-fade to
/// another, or queue one to follow when the current one ends. The clips come from <see cref="clipPaths"/>
/// (references as <see cref="ClipLibrary"/> takes them) or <see cref="AddClip(MotionClip)"/>; with
/// <see cref="playOnStart"/> the first clip starts by itself. A clip's wrap mode says what happens at its end:
/// a clip that plays once stops and shows its first frame, a clamped one holds its last, loops go on.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimatedComponent
{
    private struct Run
    {
        public BoundClip clip;
        public float time, previous, weight, fadeRate;
        public bool stopping;
    }

    private static readonly EventSink<ClipPlayer> QueueEvent = static (ref ClipPlayer self, in ClipEvent e) => ClipEventCalls.Queue(self, e);

    private readonly List<MotionClip> _clips = new();
    private readonly List<BoundClip> _bound = new();
    private PoseMixer? _mixer;
    private Run[] _runs = new Run[4];
    private int _runCount;
    private BoundClip? _queued;
    private bool _loaded, _autoPlayed;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>References of the clips it can play (loaded when it first animates).</summary>
    public string[] clipPaths = [];

    /// <summary>Whether the first clip starts by itself.</summary>
    public bool playOnStart = true;

    /// <summary>Multiplies the time the clips play at.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>True while some clip plays (a fading one counts).</summary>
    public bool isPlaying => _runCount > 0;

    public int clipCount
    {
        get
        {
            Load();
            return _clips.Count;
        }
    }

    protected override void OnEnable() => AnimationPhase.Add(this);

    protected override void OnDisable() => AnimationPhase.Remove(this);

    public void AddClip(MotionClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Load();
        _clips.Add(clip);
        if (_mixer != null)
            _bound.Add(_mixer.Bind(clip, sceneObject.name));
    }

    public MotionClip? FindClip(string name)
    {
        Load();
        return _clips.Find(c => c.name == name);
    }

    /// <summary>Plays the named clip from its start, alone.</summary>
    public bool Play(string name)
    {
        BoundClip? clip = Find(name);
        if (clip == null)
            return false;
        _runCount = 0;
        _queued = null;
        StartRun(clip, 1f, 0f);
        return true;
    }

    /// <summary>Plays the first clip.</summary>
    public bool Play()
    {
        Load();
        return _clips.Count > 0 && Play(_clips[0].name);
    }

    /// <summary>Fades the named clip in over <paramref name="duration"/> seconds while the others fade out.</summary>
    public bool BlendTo(string name, float duration)
    {
        BoundClip? clip = Find(name);
        if (clip == null)
            return false;
        if (duration <= 0f)
            return Play(name);
        float rate = 1f / duration;
        for (int i = 0; i < _runCount; i++)
        {
            if (_runs[i].clip == clip)
                continue;
            _runs[i].fadeRate = -rate;
            _runs[i].stopping = true;
        }
        int existing = IndexOf(clip);
        if (existing >= 0)
        {
            _runs[existing].fadeRate = rate;
            _runs[existing].stopping = false;
        }
        else
            StartRun(clip, 0f, rate);
        return true;
    }

    /// <summary>Plays the named clip when the one playing now ends (at once when nothing plays).</summary>
    public bool PlayAfter(string name)
    {
        BoundClip? clip = Find(name);
        if (clip == null)
            return false;
        if (_runCount == 0)
            return Play(name);
        _queued = clip;
        return true;
    }

    public bool IsPlaying(string name)
    {
        for (int i = 0; i < _runCount; i++)
        {
            if (_runs[i].clip.clip.name == name)
                return true;
        }
        return false;
    }

    public void Stop()
    {
        _runCount = 0;
        _queued = null;
    }

    public void Stop(string name)
    {
        for (int i = _runCount - 1; i >= 0; i--)
        {
            if (_runs[i].clip.clip.name == name)
                RemoveRun(i);
        }
    }

    /// <summary>Seconds the named clip has played, or -1 when it does not play.</summary>
    public float TimeOf(string name)
    {
        for (int i = 0; i < _runCount; i++)
        {
            if (_runs[i].clip.clip.name == name)
                return _runs[i].time;
        }
        return -1f;
    }

    void IAnimatedComponent.Animate(float deltaTime)
    {
        Load();
        if (!_autoPlayed)
        {
            _autoPlayed = true;
            if (playOnStart && _runCount == 0 && _clips.Count > 0)
                Play(_clips[0].name);
        }
        if (_runCount == 0 || _mixer == null)
            return;
        float step = deltaTime * speed;
        _mixer.BeginFrame();
        _mixer.BeginLayer();
        for (int i = _runCount - 1; i >= 0; i--)
        {
            ref Run r = ref _runs[i];
            r.previous = r.time;
            r.time += step;
            if (r.fadeRate != 0f)
            {
                r.weight = Maths.Clamp01(r.weight + r.fadeRate * MathF.Abs(step));
                if (r.weight >= 1f && r.fadeRate > 0f)
                    r.fadeRate = 0f;
            }
            MotionClip clip = r.clip.clip;
            ClipPlayer self = this;
            clip.PassEvents(r.previous, r.time, clip.wrapMode, ref self, QueueEvent);
            bool ended = !clip.isLooping && r.time >= clip.length;
            bool faded = r.stopping && r.weight <= 0f;
            if (ended && clip.wrapMode != WrapMode.ClampForever || faded)
            {
                // A clip that plays once goes back to its first frame as it ends.
                if (ended && !faded)
                    _mixer.Add(r.clip, clip.LocalTime(r.time), r.weight);
                RemoveRun(i);
                continue;
            }
            _mixer.Add(r.clip, clip.LocalTime(r.time), r.weight);
        }
        _mixer.EndLayer(1f);
        _mixer.Apply();
        if (_queued != null && QueuedMayStart())
        {
            BoundClip next = _queued;
            _queued = null;
            _runCount = 0;
            StartRun(next, 1f, 0f);
        }
    }

    /// <summary>The queued clip follows when nothing plays, a clamped clip has reached its end, or a loop has ended a pass.</summary>
    private bool QueuedMayStart()
    {
        if (_runCount == 0)
            return true;
        ref Run r = ref _runs[_runCount - 1];
        MotionClip c = r.clip.clip;
        if (c.length <= 0f)
            return true;
        if (c.wrapMode == WrapMode.ClampForever)
            return r.time >= c.length;
        float period = c.wrapMode == WrapMode.PingPong ? 2f * c.length : c.length;
        return MathF.Floor(r.time / period) > MathF.Floor(r.previous / period);
    }

    private void StartRun(BoundClip clip, float weight, float fadeRate)
    {
        if (_runCount == _runs.Length)
            Array.Resize(ref _runs, _runCount * 2);
        _runs[_runCount++] = new Run { clip = clip, weight = weight, fadeRate = fadeRate };
    }

    private void RemoveRun(int i)
    {
        _runs[i] = _runs[--_runCount];
        _runs[_runCount] = default;
    }

    private int IndexOf(BoundClip clip)
    {
        for (int i = 0; i < _runCount; i++)
        {
            if (_runs[i].clip == clip)
                return i;
        }
        return -1;
    }

    private BoundClip? Find(string name)
    {
        Load();
        if (_mixer == null)
            return null;
        for (int i = 0; i < _bound.Count; i++)
        {
            if (_bound[i].clip.name == name)
                return _bound[i];
        }
        if (_warned.Add(name ?? ""))
            ConsoleLog.LogWarning("ClipPlayer on '" + sceneObject.name + "' has no clip named '" + name + "'");
        return null;
    }

    private void Load()
    {
        if (_loaded || _owner == null)
            return;
        _loaded = true;
        foreach (string reference in clipPaths)
        {
            try
            {
                _clips.Add(ClipLibrary.Load(reference));
            }
            catch (FormatException e)
            {
                ConsoleLog.LogError("ClipPlayer on '" + sceneObject.name + "': " + e.Message);
            }
        }
        _mixer = new PoseMixer(transform);
        foreach (MotionClip clip in _clips)
            _bound.Add(_mixer.Bind(clip, sceneObject.name));
    }

    /// <summary>Binds the clips to the objects again (after the hierarchy below changed).</summary>
    public void Rebind()
    {
        if (!_loaded)
            return;
        _mixer = new PoseMixer(transform);
        var old = _bound.ToArray();
        _bound.Clear();
        foreach (MotionClip clip in _clips)
            _bound.Add(_mixer.Bind(clip, sceneObject.name));
        for (int i = 0; i < _runCount; i++)
            _runs[i].clip = _bound[Array.IndexOf(old, _runs[i].clip)];
        if (_queued != null)
            _queued = _bound[Array.IndexOf(old, _queued)];
    }
}
