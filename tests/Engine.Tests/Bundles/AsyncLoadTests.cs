/*
 * Exercises manifest parsing, bundle and asset loads that finish over several frames, and scene
 * loads whose activation can be held back. Each test gets its own temporary directory, into which
 * WriteBundle puts a real bundle file, and an error list filled from the console log. A load
 * returns a handle straight away; StepUntil then runs frames until the handle reports that it is
 * done, and only after that are its result, error and progress read.
 */
using System.Text;
using Engine;
using Kestrine.Formats;

namespace Engine.Tests.Bundles;

/// <summary>Bundles through their manifest, bundles and assets loaded over frames, and scenes read ahead of their activation.</summary>
public class AsyncLoadTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrine-async-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = new();

    public AsyncLoadTests()
    {
        Directory.CreateDirectory(_dir);
        // The handler takes a lock because this event may be raised by a thread other than the one
        // running the test.
        ConsoleLog.MessageReceivedThreaded += (text, _, kind) =>
        {
            if (kind == ConsoleMessageKind.Error)
                lock (_errors)
                    _errors.Add(text);
        };
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the directory its loads may have read from
        // still exists.
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns the bytes along with the path so that a test can compute the expected hash from
    /// exactly what was written.
    /// </summary>
    private (string Path, byte[] Bytes) WriteBundle(string name)
    {
        var writer = new AssetBundleWriter();
        writer.AddText("texts/hello", "你好 " + name);
        writer.Add("ui/panel", AssetKind.Template, Encoding.UTF8.GetBytes("""{ "name": "panel" }"""));
        byte[] bytes = writer.ToArray();
        string path = Path.Combine(_dir, name + ".bundle");
        File.WriteAllBytes(path, bytes);
        return (path, bytes);
    }

    [Fact]
    public void TheManifestGivesHashesAndEveryDependencyInLoadOrderWithCyclesCut()
    {
        BundleManifest manifest = BundleManifest.Parse("""
            { "bundles": {
              "town": { "file": "town.bundle", "hash": "ab", "size": 10, "dependencies": ["props", "ui"] },
              "props": { "dependencies": ["textures"] }, "textures": {}, "ui": { "dependencies": ["town"], "variant": "" },
              "ui.hd": { "variant": "hd" } } }
            """, "test")!;
        Assert.Equal(["props", "textures", "town", "ui", "ui.hd"], manifest.GetAllBundles());
        // Dependencies come before what needs them: props pulls in textures, giving textures,
        // props, then ui. The way back from ui to town is cut, so town isn't in its own list.
        Assert.Equal(["textures", "props", "ui"], manifest.GetAllDependencies("town"));
        Assert.Equal(["props", "ui"], manifest.GetDirectDependencies("town"));
        Assert.Equal(("ab", 10L, "town.bundle"), (manifest.GetHash("town"), manifest.GetSize("town"), manifest.GetFile("town")));
        Assert.Equal(["ui", "ui.hd"], manifest.GetVariantsOf("ui"));
        Assert.Empty(manifest.GetAllDependencies("nothing"));

        // The key is "bundle" instead of "bundles", so parsing gives null and logs one error
        // naming the source passed as second argument.
        Assert.Null(BundleManifest.Parse("{ \"bundle\": {} }", "bad.manifest"));
        Assert.Contains("bundle manifest bad.manifest is malformed", Assert.Single(_errors));
    }

    [Fact]
    public void ABundleLoadsOverFramesChecksItsHashAndCallsItsCompletionOnceOnTheMainThread()
    {
        var (path, bytes) = WriteBundle("town");
        BundleLoad load = AssetBundle.LoadFromFileAsync(path, BundleManifest.HashOf(bytes));
        int mainThread = Environment.CurrentManagedThreadId, calls = 0, calledOn = -1;
        // Attaching the callback after the load has started is in time, because no frame has been
        // stepped yet.
        load.onDone = _ => { calls++; calledOn = Environment.CurrentManagedThreadId; };
        Assert.False(load.isDone);

        StepUntil(() => load.isDone);
        Assert.Equal((1, mainThread, 1f, null), (calls, calledOn, load.progress, load.error));
        Assert.Equal(("town", "你好 town"), (load.bundle!.name, load.bundle.LoadText("texts/hello")));

        AssetLoad asset = load.bundle.LoadAssetAsync("ui/panel");
        StepUntil(() => asset.isDone);
        var panel = Assert.IsType<SceneObject>(asset.asset);
        load.bundle.Unload(withLoadedAssets: true);
        Frames(1);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1, calls);
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheContentHashLeavesOutWhatFollowsTheLastEntryAsAnEncryptedBundlesTail()
    {
        var (path, bytes) = WriteBundle("tailed");
        // The tail is added to the file only, so the hash taken from the original bytes must still
        // match.
        File.AppendAllText(path, "a tail of key bytes");
        BundleLoad load = AssetBundle.LoadFromFileAsync(path, BundleManifest.HashOf(bytes));
        StepUntil(() => load.isDone);
        Assert.Null(load.error);
        Assert.NotNull(load.bundle);
    }

    [Theory]
    [InlineData("hash", "differs from the manifest: content hash")]
    [InlineData("missing", "cannot be read")]
    [InlineData("garbage", "is not an asset bundle")]
    public void AFailedBundleLoadEndsWithOneErrorAndNoBundle(string fault, string expected)
    {
        var (path, _) = WriteBundle("town");
        if (fault == "missing")
            path += ".gone";
        if (fault == "garbage")
            File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
        // Only the hash case passes an expected hash; the other two pass null, so they fail on
        // reading or on the format instead.
        BundleLoad load = AssetBundle.LoadFromFileAsync(path, fault == "hash" ? new string('0', 64) : null);

        StepUntil(() => load.isDone);
        Assert.Null(load.bundle);
        Assert.Contains(expected, load.error);
        Assert.Contains(_errors, e => e.Contains(expected));
    }

    [Fact]
    public void ASceneWaitsForItsActivationAtNineTenthsThenReplacesTheActiveOne()
    {
        Application.Configure(new EngineOptions { PackagePath = FixturePath("packages", "scenes"), DataPath = Path.Combine(_dir, "data") });
        SceneLoad load = SceneManager.LoadSceneAsync("Main");
        load.allowActivation = false;

        StepUntil(() => load.isReady);
        // Extra frames show that the load stays at 0.9 for as long as activation is refused.
        Frames(3);
        Assert.Equal((0.9f, false), (load.progress, load.isDone));
        Assert.NotEqual("Main", SceneManager.activeScene.name);

        load.allowActivation = true;
        StepUntil(() => load.isDone);
        Assert.Equal("Main", SceneManager.activeScene.name);
        Assert.NotNull(SceneObject.Find("root"));

        SceneLoad missing = SceneManager.LoadSceneAsync("NoSuchScene");
        StepUntil(() => missing.isDone);
        Assert.Contains("NoSuchScene", missing.error);
        // A failed load completes with an error and leaves the current scene active.
        Assert.Equal("Main", SceneManager.activeScene.name);
    }
}
