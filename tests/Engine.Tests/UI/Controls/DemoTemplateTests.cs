/*
 * Loads the demo's UI templates from the game folder in the source tree and checks that the built
 * controls are wired to their parts. Each test calls Build, which configures the application,
 * installs a headless host, instantiates the template and steps one frame. The test then fetches
 * controls from the built root through Part and asserts on the parts they hold.
 */
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>The demo's control templates build into controls that find their parts by name.</summary>
public class DemoTemplateTests : EngineTest
{
    /// <summary>
    /// The compiler fills in this source file's path when no argument is given. Four steps up from
    /// its folder (Controls, UI, Engine.Tests, tests) is the folder that holds "game", so moving
    /// this file to another depth breaks the path.
    /// </summary>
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

    /// <summary>
    /// The path is relative to the root, which is not named in it. A missing object and a missing
    /// component both throw the same message, so a failure names the type and the path but not
    /// which of the two was absent.
    /// </summary>
    private static T Part<T>(SceneObject root, string path) where T : class =>
        root.transform.Find(path)?.sceneObject.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " at " + path);

    [Fact]
    public void TheSettingsPanelsControlsHaveTheirParts()
    {
        SceneObject root = Build("ui/SettingsPanel");
        foreach (string volume in new[] { "music", "effects" })
        {
            Slider slider = Part<Slider>(root, "canvas/SettingsPanel/" + volume);
            Assert.NotNull(slider.fill);
            Assert.NotNull(slider.handle);
        }
        foreach ((string group, int count) in new[] { ("shadows", 4), ("language", 2) })
        {
            ToggleGroup toggles = Part<ToggleGroup>(root, "canvas/SettingsPanel/" + group);
            Assert.Equal(count, toggles.toggles.Count);
            Assert.All(toggles.toggles, t => Assert.NotNull(t.check));
        }
        Assert.NotNull(Part<Toggle>(root, "canvas/SettingsPanel/screenEffects").check);
        Assert.NotNull(Part<Button>(root, "canvas/SettingsPanel/close"));
        Assert.NotNull(Part<Button>(root, "canvas/SettingsButtonPanel"));
        Assert.NotNull(Part<Image>(root, "canvas/SettingsButtonPanel/icon"));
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
