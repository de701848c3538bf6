using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The physics world's hot paths: a ray against a field of 1,000 colliders, a frame (one fixed step) of 500 boxes
/// piled on the ground and kept awake, and a frame in which 50 walking movers each make a move. Each frame is the
/// whole engine step (scene sync, the Jitter2 step, pose write-back, contact tracking); MemoryDiagnoser shows
/// whether it allocates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class PhysicsBench
{
    private readonly EngineLoop _loop = new();
    private Vector3[] _rayOrigins = [];
    private Vector3[] _rayDirections = [];
    private int _ray;
    private CharacterMover[] _movers = [];
    private int _frame;

    private static void Ground(float size)
    {
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AttachComponent<BoxCollider>().size = new Vector3(size, 1, size);
    }

    [GlobalSetup(Target = nameof(RayAgainst1000Colliders))]
    public void SetupRays()
    {
        EngineLoop.ResetWorld();
        var random = new Random(25);
        for (int i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("collider " + i);
            obj.transform.position = new Vector3(random.NextSingle() * 100 - 50, random.NextSingle() * 10, random.NextSingle() * 100 - 50);
            obj.transform.eulerAngles = new Vector3(0, random.NextSingle() * 360, 0);
            switch (i % 3)
            {
                case 0: obj.AttachComponent<BoxCollider>().size = new Vector3(1 + random.NextSingle() * 2); break;
                case 1: obj.AttachComponent<SphereCollider>().radius = 0.5f + random.NextSingle(); break;
                default: obj.AttachComponent<CapsuleCollider>(); break;
            }
        }
        _rayOrigins = new Vector3[256];
        _rayDirections = new Vector3[256];
        for (int i = 0; i < 256; i++)
        {
            _rayOrigins[i] = new Vector3(random.NextSingle() * 100 - 50, 20, random.NextSingle() * 100 - 50);
            _rayDirections[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1, random.NextSingle() - 0.5f));
        }
        Engine.Physics.SyncTransforms();
    }

    /// <summary>One ray down through the field, first hit, within 100 m.</summary>
    [Benchmark]
    public bool RayAgainst1000Colliders()
    {
        int i = _ray++ & 255;
        return Engine.Physics.CastRay(_rayOrigins[i], _rayDirections[i], out _, 100f);
    }

    [GlobalSetup(Target = nameof(FrameOf500BodiesSettling))]
    public void SetupPile()
    {
        EngineLoop.ResetWorld();
        Engine.Physics.bodiesSleep = false; // keep the pile awake: every frame solves all 500
        Ground(60);
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject("box " + i);
            obj.transform.position = new Vector3((i % 10) * 1.1f - 5, 0.5f + (i / 100) * 1.05f, (i / 10 % 10) * 1.1f - 5);
            obj.AttachComponent<BoxCollider>();
            obj.AttachComponent<PhysicsBody>();
        }
        for (int i = 0; i < 150; i++)
            _loop.Step(0.02f); // contacts made and pooled before measuring
    }

    /// <summary>A frame of 0.02 s: exactly one fixed step of the 500-box pile.</summary>
    [Benchmark]
    public void FrameOf500BodiesSettling() => _loop.Step(0.02f);

    [GlobalSetup(Target = nameof(FrameOf50MoversWalking))]
    public void SetupMovers()
    {
        EngineLoop.ResetWorld();
        Ground(200);
        var random = new Random(50);
        for (int i = 0; i < 40; i++)
        {
            var block = new SceneObject("block " + i);
            block.transform.position = new Vector3(random.NextSingle() * 60 - 30, 0.15f, random.NextSingle() * 60 - 30);
            block.AttachComponent<BoxCollider>().size = new Vector3(2, 0.3f, 2); // ledges to climb
        }
        _movers = new CharacterMover[50];
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("walker " + i);
            obj.transform.position = new Vector3((i % 10) * 5 - 25, 0.05f, (i / 10) * 5 - 12);
            var mover = obj.AttachComponent<CharacterMover>();
            mover.center = new Vector3(0, 0.9f, 0);
            _movers[i] = mover;
        }
        for (int i = 0; i < 30; i++)
            MoveAll();
    }

    /// <summary>A frame of 0.02 s in which each of 50 movers walks (circling) and falls onto the ground, then one fixed step.</summary>
    [Benchmark]
    public void FrameOf50MoversWalking()
    {
        MoveAll();
        _loop.Step(0.02f);
    }

    private void MoveAll()
    {
        float angle = _frame++ * 0.01f;
        for (int i = 0; i < _movers.Length; i++)
        {
            float a = angle + i;
            _movers[i].Move(new Vector3(MathF.Cos(a) * 0.06f, -0.02f, MathF.Sin(a) * 0.06f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetWorld();
}
