using System.Runtime.CompilerServices;

namespace Engine.Tests.Rendering;

/// <summary>
/// A package folder of shader files written by the test (or the demo game's own package), made the
/// application's content; global shader values and keywords start empty.
/// </summary>
public abstract class ShaderTest : EngineTest
{
    private readonly List<string> _folders = new();
    private readonly List<string> _errors = new();

    protected ShaderTest()
    {
        ConsoleLog.MessageReceivedThreaded += Collect;
    }

    /// <summary>Error lines logged since the test began.</summary>
    protected IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
                return _errors.ToArray();
        }
    }

    /// <summary>Makes a package whose Shaders/ folder holds the files given as (lookup name, text).</summary>
    protected void UsePackage(params (string Name, string Text)[] shaders)
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrine-shaders-" + Environment.ProcessId + "-" + _folders.Count + "-" + Guid.NewGuid().ToString("N")[..8]);
        _folders.Add(root);
        foreach (var (name, text) in shaders)
        {
            string file = Path.Combine(root, Shader.PackagePath(name));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Directory.CreateDirectory(root);
        Application.Configure(new EngineOptions { PackagePath = root, DataPath = Path.Combine(root, "data") });
    }

    /// <summary>Makes the demo game's package the content, for its shaders.</summary>
    protected static void UseGamePackage(string platform = "desktop", [CallerFilePath] string here = "")
    {
        string game = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));
        Application.Configure(new EngineOptions
        {
            Platform = platform,
            PackagePath = game,
            DataPath = Path.Combine(Path.GetTempPath(), "kestrine-shader-test-data"),
        });
    }

    /// <summary>A one-pass shader file whose fragment stage is <paramref name="body"/>, declaring the given keywords.</summary>
    protected static string OnePass(string name, string body, string properties = "", params string[] keywords) => $$"""
        {
          "name": "{{name}}",
          "properties": { {{properties}} },
          "keywords": [{{string.Join(", ", keywords.Select(k => "\"" + k + "\""))}}],
          "passes": [{ "fragment": {{System.Text.Json.JsonSerializer.Serialize(body)}} }]
        }
        """;

    public override void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= Collect;
        base.Dispose();
        foreach (string f in _folders)
        {
            try
            {
                Directory.Delete(f, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Collect(string message, string stack, ConsoleMessageKind type)
    {
        if (type is ConsoleMessageKind.Error)
            lock (_errors)
                _errors.Add(message);
    }
}
