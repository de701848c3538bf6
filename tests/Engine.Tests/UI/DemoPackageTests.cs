/*
 * Loads the game package from the source tree and checks that the objects, the scene and the
 * picture looked up by fixed names are there. Each test calls Configure first, because the
 * resource, scene and shipped file lookups work against the package it sets. Templates are
 * instantiated before their children are searched, and a missing one stops the test with an
 * exception that names it.
 */
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The demo package's scenes and loading template build into the objects the boot relies on.</summary>
public class DemoPackageTests : EngineTest
{
    /// <summary>
    /// The compiler fills in here with the path of this source file when the argument is left out.
    /// Three steps up from tests/Engine.Tests/UI is the root that holds game, so moving this file
    /// to another depth breaks the path.
    /// </summary>
    private static string GamePackage([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));

    private void Configure(string platform)
    {
        // The process id keeps test processes that run side by side out of each other's data
        // folder; tests in one process get the same folder.
        string data = Path.Combine(Path.GetTempPath(), "kestrine-demo-test-" + Environment.ProcessId);
        Application.Configure(new EngineOptions { Platform = platform, PackagePath = GamePackage(), DataPath = data });
        Loop.host = new HeadlessFrameHost(new HeadlessDevice());
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("android")]
    public void TheFirstScreenTemplateHoldsAPictureAndItsTexts(string platform)
    {
        Configure(platform);
        SceneObject template = Resources.Load("ui/DemoScreen") ?? throw new Xunit.Sdk.XunitException("no ui/DemoScreen template");
        SceneObject screen = SceneObject.Instantiate(template);
        // A frame runs before the lookups, so the picture is checked on a screen that has already
        // been stepped.
        Loop.Step(0.02f);

        Image picture = screen.transform.Find("canvas/background")?.sceneObject.FindComponent<Image>()
            ?? throw new Xunit.Sdk.XunitException("no canvas/background image");
        Assert.NotNull(picture.sprite);
        Assert.True(picture.sprite!.texture.width > 0);
        Assert.NotNull(screen.transform.Find("canvas/title")?.sceneObject.FindComponent<Text>());
        Assert.NotNull(screen.transform.Find("canvas/status")?.sceneObject.FindComponent<Text>());
    }

    [Fact]
    public void TheLoadingTemplateHoldsAFullScreenImageAtTheBootsPath()
    {
        Configure("desktop");
        SceneObject template = Resources.Load("loadingView/loadingGo") ?? throw new Xunit.Sdk.XunitException("no loadingView/loadingGo template");
        SceneObject instance = SceneObject.Instantiate(template);

        Transform? bg = instance.transform.Find("loadingCanvas/loadingView/bgImg");
        Assert.NotNull(bg);
        Image image = bg!.sceneObject.FindComponent<Image>() ?? throw new Xunit.Sdk.XunitException("bgImg has no Image");
        Assert.NotNull(instance.transform.Find("loadingCanvas")!.sceneObject.FindComponent<Canvas>());
        // Corners 0 and 2 are bottom left and top right, so their difference is the width and
        // height, which must match the screen exactly.
        var corners = new System.Numerics.Vector3[4];
        image.layoutRect.GetWorldCorners(corners);
        Assert.Equal(Screen.width, corners[2].X - corners[0].X);
        Assert.Equal(Screen.height, corners[2].Y - corners[0].Y);
    }

    [Fact]
    public void TheRestartSceneAndTheLoadingPictureExist()
    {
        Configure("desktop");
        Assert.True(SceneManager.SceneExists("RestartScene"));
        string picture = Path.Combine(Application.shippedFilesFolder, "loading1.jpg");
        // Decode can give null, so that is ruled out before the size is read.
        Texture2D? loading = Texture2D.Decode(File.ReadAllBytes(picture));
        Assert.NotNull(loading);
        Assert.Equal((1280, 720), (loading!.width, loading.height));
    }
}
