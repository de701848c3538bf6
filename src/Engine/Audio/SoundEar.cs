namespace Engine;

/// <summary>
/// Where the mix is heard from: 3D sounds fade with their distance to this object and pan by the side of it
/// they are on (its right is the right channel). One ear hears; when several are enabled, the last enabled one
/// does. Without an ear the mix hears from the world's origin, facing forward.
/// </summary>
public sealed class SoundEar : Behaviour
{
    protected override void OnEnable() => SoundMixer.EarEnabled(this);

    protected override void OnDisable() => SoundMixer.EarDisabled(this);
}
