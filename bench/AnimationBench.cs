using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// 100 jointed characters of 30 joints each (a box per joint, 720 vertices), every one in a state machine
/// blending two clips that turn all 30 joints, in a real 1280x720 window (run under Xvfb:
/// `./scripts/with-display.sh dotnet run -c Release --project bench -- --filter '*AnimationBench*'`).
/// <see cref="AnimationStep"/> is the animation phase alone (the goal: under 1 ms and no allocation for all 100);
/// <see cref="AnimatedFrame"/> animates and draws; <see cref="StaticFrame"/> draws the same characters unposed.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Characters = 100, Joints = 30;
    private RaylibDevice? _device;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _device = RaylibDevice.Open(1280, 720, "animation bench", resizable: false);
        var cameraObject = new SceneObject("camera", typeof(Camera));
        cameraObject.transform.position = new Vector3(0, 12, -22);
        cameraObject.transform.eulerAngles = new Vector3(28, 0, 0);
        cameraObject.FindComponent<Camera>()!.clearFlags = CameraClear.Skybox;
        MotionGraph graph = Skeletons.Graph(Joints);
        Mesh mesh = Skeletons.Mesh(Joints);
        for (int i = 0; i < Characters; i++)
        {
            SceneObject character = Skeletons.Character(mesh, Joints, new Vector3(i % 10 * 2f - 9f, 0, i / 10 * 2f));
            var machine = character.AttachComponent<MotionStateMachine>();
            machine.graph = graph;
            machine.SetFloatValue("speed", 0.5f + (i % 5) * 0.1f);
        }
        // Bind and settle: the first step binds the clips to the joints.
        AnimationPhase.Run(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark]
    public void AnimationStep() => AnimationPhase.Run(1f / 60f);

    [Benchmark(Baseline = true)]
    public void StaticFrame() => Frame();

    [Benchmark]
    public void AnimatedFrame()
    {
        AnimationPhase.Run(1f / 60f);
        Frame();
    }

    private void Frame()
    {
        _device!.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
    }
}

/// <summary>1,000 objects, each with a single-clip player looping a clip that moves and turns it.</summary>
[MemoryDiagnoser]
public class ClipPlayerBench
{
    private const int Players = 1000;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        EngineLoop.ResetWorld();
        var clip = new MotionClip("bob", 2f,
        [
            new ClipTrack("", ClipProperty.Position, [AnimationCurve.Linear(0, 0, 2, 1), AnimationCurve.EaseInOut(0, 0, 2, 2), AnimationCurve.Constant(0, 2, 0)]),
            new ClipTrack("", [new RotationKey(0, Quaternion.Identity), new RotationKey(1, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f)), new RotationKey(2, Quaternion.Identity)]),
        ], wrapMode: WrapMode.Loop);
        for (int i = 0; i < Players; i++)
        {
            var obj = new SceneObject("mover " + i);
            var player = obj.AttachComponent<ClipPlayer>();
            player.AddClip(clip);
        }
        AnimationPhase.Run(1f / 60f);
    }

    [Benchmark]
    public void ThousandClipPlayers() => AnimationPhase.Run(1f / 60f);
}

/// <summary>Synthetic skeletons for the animation benchmarks: a chain of joints, a box on each, and two clips.</summary>
internal static class Skeletons
{
    /// <summary>Joint i's path from the character: a chain "j0/j1/…", every joint 0.1 above its parent.</summary>
    public static string PathOf(int joint) => string.Join("/", Enumerable.Range(0, joint + 1).Select(j => "j" + j));

    public static SceneObject Character(Mesh mesh, int joints, Vector3 position)
    {
        var root = new SceneObject("character");
        root.transform.position = position;
        var made = new Transform[joints];
        Transform parent = root.transform;
        for (int j = 0; j < joints; j++)
        {
            var joint = new SceneObject("j" + j);
            joint.transform.SetParent(parent, false);
            joint.transform.localPosition = new Vector3(0, j == 0 ? 0 : 0.1f, 0);
            made[j] = parent = joint.transform;
        }
        var renderer = root.AttachComponent<JointedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.joints = made;
        return root;
    }

    public static Mesh Mesh(int joints)
    {
        var vertices = new List<Vector3>();
        var indices = new List<Vector4>();
        var triangles = new List<int>();
        for (int j = 0; j < joints; j++)
        {
            int start = vertices.Count;
            for (int c = 0; c < 8; c++)
            {
                vertices.Add(new Vector3((c & 1) == 0 ? -0.08f : 0.08f, j * 0.1f + ((c & 2) == 0 ? 0f : 0.1f), (c & 4) == 0 ? -0.08f : 0.08f));
                indices.Add(new Vector4(j, 0, 0, 0));
            }
            int[] quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
            for (int q = 0; q < 24; q += 4)
                triangles.AddRange([start + quads[q], start + quads[q + 1], start + quads[q + 2], start + quads[q], start + quads[q + 2], start + quads[q + 3]]);
        }
        var mesh = new Mesh { name = "chain" };
        mesh.vertices = vertices.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.skin = new MeshSkin(indices.ToArray(), indices.Select(_ => new Vector4(1, 0, 0, 0)).ToArray(),
            Enumerable.Range(0, joints).Select(j => Matrix4x4.CreateTranslation(0, -0.1f * j, 0)).ToArray(), mesh.vertices);
        return mesh;
    }

    /// <summary>A graph with one blend state between a sway and a twist, each turning every joint, by "speed".</summary>
    public static MotionGraph Graph(int joints)
    {
        MotionClip Clip(string name, Vector3 axis, float degrees)
        {
            var tracks = new List<ClipTrack>();
            for (int j = 0; j < joints; j++)
            {
                float a = degrees * MathF.PI / 180f;
                tracks.Add(new ClipTrack(PathOf(j),
                [
                    new RotationKey(0, Quaternion.CreateFromAxisAngle(axis, -a)), new RotationKey(0.5f, Quaternion.CreateFromAxisAngle(axis, a)),
                    new RotationKey(1, Quaternion.CreateFromAxisAngle(axis, -a)),
                ]));
            }
            tracks.Add(new ClipTrack(PathOf(0), ClipProperty.Position, [AnimationCurve.Constant(0, 1, 0), AnimationCurve.EaseInOut(0, 0, 1, 0.2f), AnimationCurve.Constant(0, 1, 0)]));
            return new MotionClip(name, 1f, tracks, wrapMode: WrapMode.Loop);
        }
        var state = new MotionGraph.State
        {
            name = "Move",
            loop = true,
            blendParameter = 0,
            blend = [new MotionGraph.BlendEntry { clip = Clip("sway", Vector3.UnitZ, 4f), threshold = 0 }, new MotionGraph.BlendEntry { clip = Clip("twist", Vector3.UnitY, 6f), threshold = 1 }],
        };
        return new MotionGraph("bench", [new MotionGraph.Parameter { name = "speed", kind = ParameterKind.Float }],
            [new MotionGraph.Layer { name = "Base", states = [state] }]);
    }
}
