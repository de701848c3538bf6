namespace Engine;

/// <summary>What a state machine layer plays: a state's name, how far through it is, its length and whether it loops.</summary>
public readonly struct MotionStateInfo
{
    private readonly string? _name;

    public MotionStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    /// <summary>The state's name; "" when there is no such state (no next state outside a transition).</summary>
    public string name => _name ?? "";

    /// <summary>Passes played: 0.5 halfway through the first, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length { get; }

    public bool loop { get; }

    public float speed { get; }

    public bool IsNamed(string stateName) => name == stateName;

    public override string ToString() => name.Length == 0 ? "(no state)" : name + " at " + normalizedTime.ToString("0.###");
}

/// <summary>A transition under way in a state machine layer.</summary>
public readonly struct MotionTransitionInfo
{
    private readonly string? _from, _to;

    public MotionTransitionInfo(string from, string to, float normalizedTime, float duration)
    {
        _from = from;
        _to = to;
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }

    /// <summary>False when the layer is not between two states.</summary>
    public bool active => to.Length > 0;

    public string from => _from ?? "";
    public string to => _to ?? "";

    /// <summary>0 when it starts, 1 when the destination plays alone.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds it lasts.</summary>
    public float duration { get; }

    public override string ToString() => active ? from + " -> " + to + " at " + normalizedTime.ToString("0.###") : "(no transition)";
}
