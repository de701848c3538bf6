namespace Engine;

/// <summary>Yield from a routine to resume once this many seconds of game (scaled) time have passed.</summary>
public sealed class WaitGameSeconds
{
    public WaitGameSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Yield from a routine to resume once this many seconds of real time have passed.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Yield from a routine to resume right after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Yield from a routine to resume after this frame has been rendered, before it is presented.</summary>
public sealed class WaitFrameEnd
{
    public static readonly WaitFrameEnd Instance = new();
}

/// <summary>A wait of one's own: the routine resumes in the first frame in which <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntilTrue : CustomWait
{
    private readonly Func<bool> _condition;

    public WaitUntilTrue(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhileTrue : CustomWait
{
    private readonly Func<bool> _condition;

    public WaitWhileTrue(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => _condition();
}
