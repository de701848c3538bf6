namespace Engine;

/// <summary>
/// A number of particles let out at once, <see cref="time"/> seconds into each cycle of a particle cloud;
/// <see cref="repeats"/> more times after it, <see cref="interval"/> seconds apart.
/// </summary>
public sealed class ParticleBurst
{
    public float time;
    public int count;
    public int repeats;
    public float interval = 0.1f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int repeats = 0, float interval = 0.1f)
    {
        this.time = time;
        this.count = count;
        this.repeats = repeats;
        this.interval = interval;
    }
}
