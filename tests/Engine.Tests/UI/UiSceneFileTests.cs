/*
 * Writes a scene file into a temporary package, loads it through SceneManager and checks the
 * objects it produced. The checks cover both plain field values and results that only exist once
 * layout has run, such as the canvas scale and the fitted content height. Configure must come
 * before LoadScene, since it names the package the scene is looked up in.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Scene files declare the event system, layout groups, fitters, scroll rects and masks with their fields.</summary>
public class UiSceneFileTests : EngineTest
{
    /// <summary>
    /// The numbers are chosen so that the results can be worked out by hand. The content starts
    /// with height 0, so its final height must come from the fitter, and the four padding values
    /// differ so that a mixed-up order is noticed. The grid has no cells, so its LayoutElement
    /// states the height of 62 itself.
    /// </summary>
    private const string ScrollScene = """
        { "objects": [
          { "name": "EventSystem", "components": [ { "type": "EventSystem", "fields": { "pixelDragThreshold": 4 } } ] },
          { "name": "Canvas", "rectTransform": {},
            "components": [ { "type": "Canvas" },
                            { "type": "CanvasScaler", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [400, 300] } } ],
            "children": [
              { "name": "view", "rectTransform": { "sizeDelta": [200, 100] },
                "components": [ { "type": "Image" }, { "type": "RectMask2D" },
                                { "type": "ScrollRect", "fields": { "contentPath": "content", "horizontal": false,
                                                                    "movementType": "Clamped", "decelerationRate": 0.1 } } ],
                "children": [
                  { "name": "content", "rectTransform": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [200, 0] },
                    "components": [
                      { "type": "VerticalLayoutGroup", "fields": { "padding": [1, 2, 3, 4], "spacing": 6, "childForceExpandHeight": false,
                                                                   "childAlignment": "UpperCenter" } },
                      { "type": "ContentSizeFitter", "fields": { "verticalFit": "PreferredSize" } } ],
                    "children": [
                      { "name": "row", "rectTransform": {}, "components": [ { "type": "LayoutElement", "fields": { "preferredHeight": 40 } } ] },
                      { "name": "grid", "rectTransform": {},
                        "components": [ { "type": "GridLayoutGroup", "fields": { "cellSize": [30, 30], "spacing": [2, 2],
                                                                                 "constraint": "FixedColumnCount", "constraintCount": 2 } },
                                        { "type": "LayoutElement", "fields": { "preferredHeight": 62 } } ] } ] } ] } ] } ] }
        """;

    [Fact]
    public void AScrollViewDeclaredInASceneFileIsBuiltAndLaidOut()
    {
        string package = Directory.CreateTempSubdirectory("kestrine-ui-scene-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "Scenes"));
            File.WriteAllText(Path.Combine(package, "Scenes", "Scroll.json"), ScrollScene);
            Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(package, "data") });
            using var device = new Engine.Rendering.HeadlessDevice(800, 600);
            Loop.host = new Engine.Rendering.HeadlessFrameHost(device);
            SceneManager.LoadScene("Scroll");
            // Scaling and layout are read only after the loop has stepped, not straight after
            // loading.
            Frames(2);

            Assert.Equal(4, SceneObject.Find("EventSystem")!.GetComponent<EventSystem>()!.pixelDragThreshold);
            // 800 / 400 and 600 / 300 are both 2, so the factor is the same whichever axis the
            // scaler follows.
            Assert.Equal(2f, SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.scaleFactor);
            SceneObject view = SceneObject.Find("Canvas")!.transform.Find("view")!.sceneObject;
            ScrollRect scroll = view.GetComponent<ScrollRect>()!;
            Assert.NotNull(view.GetComponent<RectMask2D>());
            var content = (RectTransform)view.transform.Find("content")!;
            // The file names the content by the path "content", which has to resolve to the child
            // of the view itself, not to a copy.
            Assert.Same(content, scroll.content);
            // The file does not mention vertical, so the true here is the component's default; the
            // other three values come from the file.
            Assert.Equal((false, true, ScrollRect.MovementType.Clamped, 0.1f),
                (scroll.horizontal, scroll.vertical, scroll.movementType, scroll.decelerationRate));
            VerticalLayoutGroup column = content.GetComponent<VerticalLayoutGroup>()!;
            // The four numbers stand for left, right, top and bottom, so the height below counts 3
            // and 4 but not 1 and 2.
            Assert.Equal(new RectOffset(1, 2, 3, 4), column.padding);
            // 3 + 40 + 6 + 62 + 4
            Assert.Equal(115f, content.rect.height);
            Assert.Equal(new Vector2(30, 30), content.Find("grid")!.GetComponent<GridLayoutGroup>()!.cellSize);
        }
        finally
        {
            // The device is declared inside the try block and so is already disposed when the
            // package folder is deleted.
            Directory.Delete(package, recursive: true);
        }
    }
}
