/*
 * Writes a scene file into a temporary package, loads it through SceneManager on a headless 800 x
 * 600 device and checks the objects that come out. The JSON sets component fields by name,
 * including enums, vectors and a reference given as a path. The assertions first compare the
 * loaded fields with the JSON, then the content height, which exists only after the layout has
 * run.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Scene files declare the event system, layout groups, fitters, scroll rects and masks with their fields.</summary>
public class UiSceneFileTests : EngineTest
{
    /// <summary>
    /// The numbers here feed the assertions below, so change both together. The content starts with
    /// a height of 0 and the grid has no children, so the final height has to come from the two
    /// LayoutHints, the column's padding and spacing, and the fitter.
    /// </summary>
    private const string ScrollScene = """
        { "objects": [
          { "name": "EventSystem", "components": [ { "type": "EventSystem", "fields": { "pixelDragThreshold": 4 } } ] },
          { "name": "Canvas", "layoutRect": {},
            "components": [ { "type": "Canvas" },
                            { "type": "CanvasScaling", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [400, 300] } } ],
            "children": [
              { "name": "view", "layoutRect": { "sizeOffset": [200, 100] },
                "components": [ { "type": "Image" }, { "type": "RectClip" },
                                { "type": "ScrollView", "fields": { "contentPath": "content", "horizontal": false,
                                                                    "movementType": "Clamped", "decelerationRate": 0.1 } } ],
                "children": [
                  { "name": "content", "layoutRect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeOffset": [200, 0] },
                    "components": [
                      { "type": "ColumnLayout", "fields": { "padding": [1, 2, 3, 4], "spacing": 6, "childForceExpandHeight": false,
                                                                   "childAlignment": "UpperCenter" } },
                      { "type": "FitToContent", "fields": { "verticalFit": "PreferredSize" } } ],
                    "children": [
                      { "name": "row", "layoutRect": {}, "components": [ { "type": "LayoutHints", "fields": { "preferredHeight": 40 } } ] },
                      { "name": "grid", "layoutRect": {},
                        "components": [ { "type": "GridLayout", "fields": { "cellSize": [30, 30], "spacing": [2, 2],
                                                                                 "constraint": "FixedColumnCount", "constraintCount": 2 } },
                                        { "type": "LayoutHints", "fields": { "preferredHeight": 62 } } ] } ] } ] } ] } ] }
        """;

    [Fact]
    public void AScrollViewDeclaredInASceneFileIsBuiltAndLaidOut()
    {
        // A directory of its own keeps this package apart from those of other runs.
        string package = Directory.CreateTempSubdirectory("kestrine-ui-scene-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "Scenes"));
            File.WriteAllText(Path.Combine(package, "Scenes", "Scroll.json"), ScrollScene);
            // The package path has to be configured before LoadScene, which finds the scene by its
            // bare name "Scroll" in the package's Scenes folder.
            Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(package, "data") });
            using var device = new Engine.Rendering.HeadlessDevice(800, 600);
            Loop.host = new Engine.Rendering.HeadlessFrameHost(device);
            SceneManager.LoadScene("Scroll");
            // The lookups below need the scene loaded and laid out, so frames run first.
            Frames(2);

            Assert.Equal(4, SceneObject.Find("EventSystem")!.FindComponent<EventSystem>()!.pixelDragThreshold);
            // 800 / 400 and 600 / 300 both give 2, so the result does not depend on whether width
            // or height decides the scale.
            Assert.Equal(2f, SceneObject.Find("Canvas")!.FindComponent<Canvas>()!.scaleFactor);
            SceneObject view = SceneObject.Find("Canvas")!.transform.Find("view")!.sceneObject;
            ScrollView scroll = view.FindComponent<ScrollView>()!;
            Assert.NotNull(view.FindComponent<RectClip>());
            var content = (LayoutRect)view.transform.Find("content")!;
            // The contentPath "content" is resolved from the object that carries the ScrollView,
            // giving its direct child.
            Assert.Same(content, scroll.content);
            // The scene does not mention "vertical", so its true value is the component's default;
            // the other three come from the file.
            Assert.Equal((false, true, ScrollView.MovementType.Clamped, 0.1f),
                (scroll.horizontal, scroll.vertical, scroll.movementType, scroll.decelerationRate));
            ColumnLayout column = content.FindComponent<ColumnLayout>()!;
            // The four JSON numbers arrive in constructor order; the third and fourth are the top
            // and bottom padding that enter the height below.
            Assert.Equal(new RectOffset(1, 2, 3, 4), column.padding);
            // 3 + 40 + 6 + 62 + 4
            Assert.Equal(115f, content.rect.height);
            Assert.Equal(new Vector2(30, 30), content.Find("grid")!.FindComponent<GridLayout>()!.cellSize);
        }
        finally
        {
            // The device is declared inside the try block, so it is disposed before the package
            // directory is removed, also when an assertion fails.
            Directory.Delete(package, recursive: true);
        }
    }
}
