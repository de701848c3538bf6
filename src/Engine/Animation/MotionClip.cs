namespace Engine;

/// <summary>
/// A named stretch of animation: tracks that drive properties of objects by path, events at times, a length
/// in seconds, the frame rate it was authored at, and what happens past its end (<see cref="wrapMode"/>:
/// <see cref="WrapMode.Once"/> ends and goes back to its first frame, <see cref="WrapMode.Loop"/> starts over,
/// <see cref="WrapMode.PingPong"/> plays back and forth, <see cref="WrapMode.ClampForever"/> holds its last frame).
/// A clip is plain data: players sample it at a time, and the same clip serves any number of objects.
/// </summary>
public sealed class MotionClip
{
    private readonly ClipTrack[] _tracks;
    private readonly ClipEvent[] _events;

    public MotionClip(string name, float length, IEnumerable<ClipTrack> tracks, IEnumerable<ClipEvent>? events = null,
        WrapMode wrapMode = WrapMode.Once, float frameRate = 30f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a finite number of seconds, 0 or more");
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
        this.frameRate = frameRate > 0f ? frameRate : 30f;
        _tracks = tracks.ToArray();
        _events = (events ?? []).OrderBy(e => e.time).ToArray();
    }

    public string name { get; }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float length { get; }

    public float frameRate { get; }

    public WrapMode wrapMode { get; }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<ClipTrack> tracks => _tracks;

    public IReadOnlyList<ClipEvent> events => _events;

    /// <summary>Where in the clip a play time falls (seconds since it started) under a wrap mode.</summary>
    public float LocalTime(float playTime, WrapMode mode)
    {
        float l = length;
        if (l <= 0f)
            return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return Maths.Repeat(playTime, l);
            case WrapMode.PingPong:
            {
                float p = Maths.Repeat(playTime, 2f * l);
                return p > l ? 2f * l - p : p;
            }
            case WrapMode.ClampForever:
                return Maths.Clamp(playTime, 0f, l);
            default:
                // Once: played out, the clip shows its first frame again.
                return playTime >= l ? 0f : Maths.Clamp(playTime, 0f, l);
        }
    }

    public float LocalTime(float playTime) => LocalTime(playTime, wrapMode);

    /// <summary>
    /// Calls <paramref name="fire"/> for each event whose time the play head passes going from play time
    /// <paramref name="from"/> (included) to <paramref name="to"/> (excluded; included when it is the end of a
    /// clip that does not loop). An event is passed once per pass of the clip, and a step longer than a whole
    /// pass passes each event once; a ping-pong clip passes its events going forward and coming back.
    /// </summary>
    public void PassEvents<TState>(float from, float to, WrapMode mode, ref TState state, EventSink<TState> fire)
    {
        ClipEvent[] events = _events;
        if (events.Length == 0 || !(to > from))
            return;
        float l = length;
        bool looping = mode is WrapMode.Loop or WrapMode.PingPong;
        if (!looping || l <= 0f)
        {
            // A step that starts at the end already passed an event there (a clip of no length starts there).
            if (from > l || (from == l && l > 0f))
                return;
            bool reachesEnd = to >= l;
            for (int i = 0; i < events.Length; i++)
            {
                float t = events[i].time;
                if (t >= from && (t < to || (reachesEnd && t <= l)))
                    fire(ref state, in events[i]);
            }
            return;
        }
        float period = mode == WrapMode.PingPong ? 2f * l : l;
        if (to - from >= period)
        {
            for (int i = 0; i < events.Length; i++)
                fire(ref state, in events[i]);
            return;
        }
        float a = Maths.Repeat(from, period), b = a + (to - from);
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].time;
            bool passed = Within(t, a, b, period);
            if (!passed && mode == WrapMode.PingPong && t > 0f && t < l)
                passed = Within(2f * l - t, a, b, period);
            if (passed)
                fire(ref state, in events[i]);
        }
    }

    /// <summary>True when position <paramref name="t"/> of a period lies in [a, b), b at most a period past a.</summary>
    private static bool Within(float t, float a, float b, float period) => (t >= a && t < b) || (t + period >= a && t + period < b);

    public override string ToString() => name + " (" + length + " s, " + wrapMode + ")";
}

/// <summary>Receives one event passed by a clip's play head.</summary>
public delegate void EventSink<TState>(ref TState state, in ClipEvent clipEvent);
