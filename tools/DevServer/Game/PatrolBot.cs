namespace DevServer.Game;

/// <summary>
/// The server's own player: walks a circle round the town centre at walking pace. Positions are in hundredths
/// of a world unit, as in the messages.
/// </summary>
public sealed class PatrolBot
{
    /// <summary>An id no client gets: client ids count up from 1.</summary>
    public const int PlayerId = int.MaxValue;
    public const string Name = "巡逻兵 Patrol";

    public const double Radius = 4.5;
    public const double Speed = 1.2; // world units a second

    private double _angle;

    public short X { get; private set; } = (short)Math.Round(Radius * 100);
    public short Z { get; private set; }

    /// <summary>Walks on by <paramref name="seconds"/> of time.</summary>
    public void Step(double seconds)
    {
        _angle = (_angle + Speed * seconds / Radius) % (2 * Math.PI);
        X = (short)Math.Round(Radius * 100 * Math.Cos(_angle));
        Z = (short)Math.Round(Radius * 100 * Math.Sin(_angle));
    }
}
