namespace Engine;

/// <summary>The volume group a sound emitter belongs to; each group has its own volume in <see cref="SoundMixer"/>.</summary>
public enum SoundGroup
{
    Effects = 0,
    Music = 1,
}
