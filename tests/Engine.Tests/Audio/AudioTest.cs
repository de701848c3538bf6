using System.Numerics;

namespace Engine.Tests.Audio;

/// <summary>Each test records the mix of its frames (0.02 s each, 882 frames of sound) into a WAV file of its own.</summary>
public abstract class AudioTest : EngineTest
{
    protected const float Step = 0.02f;
    private readonly string _recording = Path.Combine(Path.GetTempPath(), "kestrine-mix-" + Guid.NewGuid().ToString("N") + ".wav");

    protected AudioTest() => SoundMixer.StartRecording(_recording);

    protected void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step), Step);

    /// <summary>Ends the recording and hands it over for measuring.</summary>
    protected RecordedMix Recorded()
    {
        SoundMixer.StopRecording();
        return new RecordedMix(_recording);
    }

    protected static SoundClip Clip(string fixture) => SoundClip.Decode(SoundFixtures.Bytes(fixture), fixture);

    protected static SoundEmitter Emitter(SoundClip? clip, Vector3 at = default, float blend3D = 0f)
    {
        var emitter = new SceneObject("emitter").AttachComponent<SoundEmitter>();
        emitter.transform.position = at;
        emitter.clip = clip;
        emitter.blend3D = blend3D;
        return emitter;
    }

    public override void Dispose()
    {
        base.Dispose();
        File.Delete(_recording);
    }
}
