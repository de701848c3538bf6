using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The mixer's cost for one second of sound (30 frames of 1/30 s through the frame loop, into the silent output)
/// with 1, 32 and 128 emitters playing at once: 3D, spread around the ear, each at its own pitch, looping a
/// 1 s tone held decoded, and all of them mixed (the voice limit raised to the count). With 300 the default
/// limit of 64 voices holds: each frame ranks them by priority and loudness, and 236 are only counted on.
/// </summary>
[MemoryDiagnoser]
public class SoundMixBench
{
    private readonly EngineLoop _loop = new();

    [Params(1, 32, 128, 300)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        SoundMixer.maxAudibleVoices = Sources > 128 ? 64 : Sources;
        SoundClip clip = SoundClip.Generate("tone", 44100, 1, 44100, false, block =>
        {
            for (int i = 0; i < block.Length; i++)
                block[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100);
        });
        new SceneObject("ear").AttachComponent<SoundEar>();
        for (int i = 0; i < Sources; i++)
        {
            var emitter = new SceneObject("source " + i).AttachComponent<SoundEmitter>();
            float angle = i * 2.4f;
            emitter.transform.position = new Vector3(MathF.Cos(angle) * (2 + i % 7), 0, MathF.Sin(angle) * (2 + i % 7));
            emitter.clip = clip;
            emitter.blend3D = 1f;
            emitter.pitch = 0.8f + (i % 9) * 0.07f;
            emitter.loop = true;
            emitter.volume = 0.5f;
            emitter.priority = i % 3;
            emitter.Play();
        }
        _loop.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetWorld();

    [Benchmark]
    public void MixOneSecond()
    {
        for (int i = 0; i < 30; i++)
            _loop.Step(1f / 30f);
    }
}
