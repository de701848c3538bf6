using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>The demo's control templates build into controls that find their parts by name.</summary>
public class DemoTemplateTests : EngineTest
{
    private static string GamePackage([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "game"));

    private SceneObject Build(string template)
    {
        string data = Path.Combine(Path.GetTempPath(), "kestrine-controls-test-" + Environment.ProcessId);
        Application.Configure(new EngineOptions { Platform = "desktop", PackagePath = GamePackage(), DataPath = data });
        Loop.host = new HeadlessFrameHost(new HeadlessDevice());
        SceneObject original = Resources.Load(template) ?? throw new Xunit.Sdk.XunitException("no " + template + " template");
        SceneObject built = SceneObject.Instantiate(original);
        Loop.Step(0.02f);
        return built;
    }

    private static T Part<T>(SceneObject root, string path) where T : class =>
        root.transform.Find(path)?.sceneObject.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " at " + path);

    [Fact]
    public void TheSettingsPanelsControlsHaveTheirParts()
    {
        SceneObject root = Build("ui/SettingsPanel");
        Slider music = Part<Slider>(root, "canvas/panel/music");
        Assert.NotNull(music.fill);
        Assert.NotNull(music.handle);
        ToggleGroup quality = Part<ToggleGroup>(root, "canvas/panel/quality");
        Assert.Equal(3, quality.toggles.Count);
        Assert.NotNull(Part<Toggle>(root, "canvas/panel/quality/high").check);
        Assert.NotNull(Part<TextEntry>(root, "canvas/panel/name").textView);
        Assert.NotNull(Part<Dropdown>(root, "canvas/panel/language").label);
        Assert.NotNull(Part<Button>(root, "canvas/open"));
    }

    [Fact]
    public void TheChatLineHasItsTextAndSendButton()
    {
        SceneObject root = Build("ui/ChatInput");
        TextEntry line = Part<TextEntry>(root, "line");
        Assert.NotNull(line.textView);
        Assert.NotNull(line.hint);
        Assert.NotNull(Part<Button>(root, "line/send"));
    }
}
