/*
 * Checks that UIImage.SetGrey swaps in a grey material, restores the earlier one, and picks its
 * shader by the shader in use. Each test first calls PackageWith, which writes shader files under
 * a temporary root and points Application at them, and only then creates images and switches them.
 * Console messages are collected in a list from construction to Dispose, so a test can count the
 * warnings of a failed lookup. The grey shader is static on UIImage, so all images share it.
 */
using System.Numerics;
using Corvel.ui;
using Engine;

namespace Kestrine.Tests.Ui;

/// <summary>Grey mode against real shader files in a package of the test's own.</summary>
public sealed class UIImageGreyTests : WidgetFixture
{
    private const string EtcSource = "Test/UI/DefaultETC1";

    /// <summary>
    /// xUnit builds a new instance for each test, and the Guid gives each one its own folder, so
    /// packages never mix.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrine-grey-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Message, ConsoleMessageKind Type)> _log = new();
    private readonly LogMessageHandler _listen;

    public UIImageGreyTests()
    {
        // The handler can be called from other threads, so adding to the list takes a lock.
        _listen = (message, _, type) => { lock (_log) _log.Add((message, type)); };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    public override void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        base.Dispose();
        // Delete throws if the folder does not exist, so each test has to call PackageWith, even
        // with no names, before it ends.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A package holding the named shaders: the game's grey shaders are copied, others get a plain one.</summary>
    private void PackageWith(params string[] shaders)
    {
        string package = Path.Combine(_root, "game");
        foreach (string name in shaders)
        {
            string target = Path.Combine(package, Shader.PackagePath(name));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // A shader shipped in the repository is copied so that the test runs on the real file;
            // a name without one, such as EtcSource, gets the plain text.
            string shipped = Path.Combine(RepoGame(), Shader.PackagePath(name));
            File.WriteAllText(target, File.Exists(shipped) ? File.ReadAllText(shipped) : PlainShader(name));
        }
        // With no names the loop creates nothing, so the folder is made here; it gives the
        // missing-shader test an empty package and Dispose something to delete.
        Directory.CreateDirectory(package);
        Application.Configure(new EngineOptions { Platform = "desktop", PackagePath = package, DataPath = Path.Combine(_root, "data") });
    }

    private static string RepoGame()
    {
        // Walks up from the folder of the test binaries until a parent contains game/Shaders, so
        // the result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "game", "Shaders")))
                return Path.Combine(dir.FullName, "game");
        throw new DirectoryNotFoundException("the repository's game/ folder");
    }

    /// <summary>
    /// The name goes into the JSON without escaping, so it must not contain quotes or backslashes.
    /// </summary>
    private static string PlainShader(string name) =>
        "{ \"name\": \"" + name + "\", \"properties\": { \"_MainTex\": { \"kind\": \"texture\", \"default\": \"white\" } }, " +
        "\"passes\": [{ \"fragment\": [\"in vec2 uv;\", \"out vec4 fragColor;\", \"uniform sampler2D _MainTex;\", " +
        "\"void main() { fragColor = texture(_MainTex, uv); }\"] }] }";

    private UIImage Image() => Add<UIImage>("image", Vector2.Zero, new Vector2(10, 10));

    [Fact]
    public void GreyTwiceKeepsTheMaterialFromBeforeAndOffRestoresIt()
    {
        PackageWith(UIImage.DefaultGreyShaderName);
        UIImage image = Image();
        Material before = image.material;
        image.SetGrey(false);
        Assert.Same(before, image.material);
        image.SetGrey(true);
        Material grey = image.material;
        Assert.Equal(UIImage.DefaultGreyShaderName, grey.shader.name);
        // A second switch to grey must not record the grey material as the one to restore, or
        // switching off below would return grey instead of the first material.
        image.SetGrey(true);
        Assert.Same(grey, image.material);
        image.SetGrey(false);
        Assert.Same(before, image.material);
        Assert.False(image.isGrey);
    }

    [Fact]
    public void TheGreyCopyKeepsTheMaterialsValuesAndTheOriginalIsUntouched()
    {
        PackageWith(UIImage.DefaultGreyShaderName);
        UIImage image = Image();
        var own = new Material(image.material) { color = new Color(0.2f, 0.4f, 0.6f, 1) };
        image.material = own;
        image.SetGrey(true);
        Assert.NotSame(own, image.material);
        Assert.Equal(own.color, image.material.color);
        Assert.Equal("Engine/UI", own.shader.name);
    }

    [Fact]
    public void ShadersAreLookedUpOnceForAllImagesAndChosenByTheCurrentShader()
    {
        PackageWith(UIImage.DefaultGreyShaderName, UIImage.EtcGreyShaderName, EtcSource);
        UIImage a = Image(), b = Image(), etc = Image();
        // Find works only after PackageWith has written this shader and configured the package.
        var etcMaterial = new Material(Shader.Find(EtcSource)!);
        etc.material = etcMaterial;
        a.SetGrey(true);
        Shader first = UIImage.GreyShader!;
        b.SetGrey(true);
        etc.SetGrey(true);
        // The same shader instance on the second image shows that it reused the first lookup,
        // while the third image, whose material has another shader, gets the other grey one.
        Assert.Same(first, b.material.shader);
        Assert.Equal(UIImage.EtcGreyShaderName, etc.material.shader.name);
        etc.SetGrey(false);
        Assert.Same(etcMaterial, etc.material);
    }

    [Fact]
    public void AShaderSetByScriptsIsUsedWithoutALookup()
    {
        PackageWith(EtcSource);
        // The package lacks the default grey shader, so a lookup would fail and log a warning; the
        // absence of warnings shows that none was made.
        UIImage.GreyShader = Shader.Find(EtcSource);
        UIImage image = Image();
        image.SetGrey(true);
        Assert.Same(UIImage.GreyShader, image.material.shader);
        Assert.DoesNotContain(_log, l => l.Type == ConsoleMessageKind.Warning);
    }

    [Fact]
    public void AMissingGreyShaderWarnsOnceAndLeavesTheImageAsItWas()
    {
        PackageWith();
        UIImage image = Image(), other = Image();
        Material before = image.material;
        image.SetGrey(true);
        other.SetGrey(true);
        image.SetGrey(true);
        Assert.Same(before, image.material);
        Assert.False(image.isGrey);
        Assert.Single(_log, l => l.Type == ConsoleMessageKind.Warning && l.Message.Contains(UIImage.DefaultGreyShaderName));
        // Three failed switches on two images gave one warning. Resetting the static state lets
        // the next failure warn again, which brings the count to two.
        UIImage.ResetGreyState();
        Image().SetGrey(true);
        Assert.Equal(2, _log.Count(l => l.Message.Contains(UIImage.DefaultGreyShaderName)));
    }
}
