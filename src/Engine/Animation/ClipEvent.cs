namespace Engine;

/// <summary>
/// A call a clip makes when its play head passes <see cref="time"/>: the function named
/// <see cref="functionName"/> on the behaviours of the animated object, given <see cref="text"/> when the event
/// has one, else <see cref="number"/> (to a method that takes a text, a float, an int or the event itself).
/// </summary>
public readonly struct ClipEvent
{
    public ClipEvent(float time, string functionName, string? text = null, float number = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        this.time = time;
        this.functionName = functionName;
        this.text = text;
        this.number = number;
    }

    public float time { get; }
    public string functionName { get; }
    public string? text { get; }
    public float number { get; }

    public override string ToString() => functionName + " at " + time + "s";
}
