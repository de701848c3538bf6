using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>
/// A package folder of clip and controller files written by the test, made the application's content, and
/// the warnings and errors logged while the test runs.
/// </summary>
public abstract class AnimationTest : EngineTest
{
    private readonly List<string> _warnings = new();
    private string? _root;

    protected AnimationTest() => ConsoleLog.MessageReceivedThreaded += Collect;

    protected IReadOnlyList<string> Warnings
    {
        get
        {
            lock (_warnings)
                return _warnings.ToArray();
        }
    }

    /// <summary>Makes a package holding the given files (package path, text).</summary>
    protected void UseFiles(params (string Path, string Text)[] files)
    {
        _root ??= Path.Combine(Path.GetTempPath(), "kestrine-anim-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var (path, text) in files)
        {
            string file = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Directory.CreateDirectory(_root);
        Application.Configure(new EngineOptions { PackagePath = _root, DataPath = Path.Combine(_root, "data") });
    }

    /// <summary>A clip moving the object at <paramref name="path"/> along x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    protected static string SlideClip(string name, float from, float to, float length = 1f, string wrap = "loop", string path = "", string events = "") => $$"""
        {
          "name": "{{name}}", "length": {{length}}, "wrap": "{{wrap}}",
          "tracks": [ { "path": "{{path}}", "property": "position", "keys": [ [0, [{{from}}, 0, 0]], [{{length}}, [{{to}}, 0, 0]] ] } ],
          "events": [ {{events}} ]
        }
        """;

    protected static SceneObject Animated(string name = "actor") => new(name);

    protected static float X(SceneObject obj) => obj.transform.localPosition.X;

    protected static void Near(float expected, float actual, float tolerance = 1e-3f, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, what + " expected " + expected + ", got " + actual);

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, what + " expected " + expected + ", got " + actual);

    public override void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= Collect;
        base.Dispose();
        if (_root != null)
        {
            try
            {
                Directory.Delete(_root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Collect(string message, string stack, ConsoleMessageKind type)
    {
        if (type is ConsoleMessageKind.Warning or ConsoleMessageKind.Error)
            lock (_warnings)
                _warnings.Add(message);
    }
}

/// <summary>Counts the clip events it is called with and keeps their texts.</summary>
public class StepListener : Behaviour
{
    public readonly List<string?> steps = new();

    public void OnStep(string? side) => steps.Add(side);
}
