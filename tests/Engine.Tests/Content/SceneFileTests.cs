/*
 * Checks how scene and template files in fixture packages become live objects, and how faulty ones
 * are reported. A test first points the application at a package with UsePackage, then loads a
 * scene and steps the loop once, since LoadScene only queues the change; templates, texts and
 * pictures come straight from Resources. Probe.Journal is shared static state that records
 * lifecycle calls, so tests that read it clear it first.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Content;

public class SceneFileTests : EngineTest
{
    /// <summary>
    /// Must run before any load in a test, since scenes and resources are looked up in the package
    /// configured here.
    /// </summary>
    private static void UsePackage(string name) =>
        Application.Configure(new EngineOptions { PackagePath = FixturePath("packages", name), DataPath = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests") });

    [Fact]
    public void ASceneFileBuildsItsTreeWithTransformsAndFieldValues()
    {
        UsePackage("scenes");
        SceneManager.LoadScene("Main");
        // The file is accepted at this point, but the scene becomes active only in the next step.
        Assert.True(SceneManager.isLoadPending);
        Loop.Step(0.02f);

        Assert.Equal("Main", SceneManager.activeScene.name);
        Assert.Equal(["root", "second"], SceneManager.activeScene.GetRootObjects().Select(o => o.name));
        SceneObject root = SceneObject.Find("root")!;
        Assert.Equal("Player", root.tag);
        Assert.Equal(5, root.layer);
        Assert.Same(root, SceneObject.FindWithTag("Player"));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        // Compared to three decimals, unlike the exact comparisons around it, so a small rounding
        // error in the angle is tolerated.
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);

        FieldBag bag = root.FindComponent<FieldBag>()!;
        Assert.Equal(7, bag.count);
        Assert.Equal(1.5f, bag.speed);
        Assert.Equal("标题 title", bag.title);
        Assert.True(bag.flag);
        Assert.Equal(BagMode.Second, bag.mode);
        Assert.Equal(new Vector2(1, 2), bag.offset);
        Assert.Equal(new Vector3(1, 2, 3), bag.point);
        // An alpha byte of 128 becomes 128 / 255, about 0.502, and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), bag.tint);
        Assert.Equal(new Color(0, 0, 1, 1), bag.tintArray);
        Assert.Equal(new Rect(0, 0, 10, 20), bag.area);
        Assert.Equal((4, 4), (bag.picture!.width, bag.picture.height));
        Assert.Equal([1, 2, 3], bag.numbers);
        Assert.Equal(["a", "b"], bag.names);
        Assert.Equal("set through a property", bag.Label);

        Probe probe = root.FindComponent<Probe>()!;
        Assert.False(probe.enabled);
        Assert.Equal("root-probe", probe.label);

        // The lookup through the parent's transform reaches an inactive object, while the global
        // SceneObject.Find below skips it.
        var panel = (LayoutRect)root.transform.Find("canvas/panel")!;
        Assert.False(panel.sceneObject.activeFlag);
        Assert.Null(SceneObject.Find("panel"));
        // The rectangle is relative to the pivot: x runs from 0 to 200 and y from -100 to 0, which
        // puts the pivot at the top left corner.
        Assert.Equal(new Rect(0, -100, 200, 100), panel.rect);
        // Anchored at the top left of the canvas rectangle, which is centred on the canvas's pivot.
        Assert.Equal(new Vector3(-Screen.width / 2f + 10, Screen.height / 2f - 10, 0), panel.localPosition);
    }

    [Fact]
    public void AwakeInALoadedSceneAlreadyFindsTheObjectsThatComeAfterIt()
    {
        UsePackage("scenes");
        Probe.Journal.Clear();
        SceneManager.LoadScene("Neighbours");
        Loop.Step(0.02f);
        // The component on "first" looks up "second" in its Awake, so this holds only if the whole
        // tree is built before any Awake runs.
        Assert.Same(SceneObject.Find("second"), SceneObject.Find("first")!.FindComponent<FindsOnAwake>()!.found);
        Assert.Empty(Probe.Journal); // the inactive child stays asleep
    }

    [Fact]
    public void FieldsThatHoldObjectsTakeTheObjectAtTheirPathOnceTheWholeFileIsBuilt()
    {
        UsePackage("scenes");
        var errors = new List<string>();
        LogMessageHandler collect = (text, _, type) => { if (type == ConsoleMessageKind.Error) errors.Add(text); };
        // The handler is removed in the finally block so that it doesn't go on collecting after
        // the load, even when the load throws.
        ConsoleLog.MessageReceived += collect;
        try
        {
            SceneManager.LoadScene("References");
            Loop.Step(0.02f);
        }
        finally
        {
            ConsoleLog.MessageReceived -= collect;
        }

        var held = SceneObject.Find("holder")!.FindComponent<HoldsReferences>()!;
        // The same kind of path fills three field types: the object itself, its transform, or a
        // component on it, chosen by the type of the field.
        Assert.Same(SceneObject.Find("world")!.transform.Find("board")!.sceneObject, held.board);
        Assert.Same(SceneObject.Find("world")!.transform, held.pivot);
        Assert.Same(SceneObject.Find("eye")!.FindComponent<Camera>(), held.view);

        // A path that leads nowhere, or to an object without the component, leaves the field empty and says so.
        var broken = SceneObject.Find("broken")!.FindComponent<HoldsReferences>()!;
        Assert.Null(broken.board);
        Assert.Null(broken.view);
        Assert.Contains(errors, e => e.Contains("names 'world/nothing', but the file has no such object"));
        Assert.Contains(errors, e => e.Contains("names 'world', but the file has no such object with a Camera"));
    }

    /// <summary>
    /// Each row holds the scene name, the path of the object at fault and a part of the reason. The
    /// path is empty when the fault concerns the file as a whole, and "a/#0" names a child by its
    /// index because it has no name to use.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "malformed-json", "", "malformed JSON at line 2" },
        { "unknown-component-type", "a/b", "unknown component type 'NoSuchThing'" },
        { "unknown-field", "a", "component 'FieldBag' has no field 'nosuch'" },
        { "wrong-value-type", "a", "field 'FieldBag.count': expected a whole number, got \"seven\"" },
        { "object-without-name", "a/#0", "the object has no \"name\" text" },
        { "transform-and-rect-together", "a", "either \"transform\" or \"layoutRect\"" },
        { "missing-picture", "a", "picture 'Resources/nothing.png' is missing from the package" },
        { "number-for-an-object-field", "a", "field 'HoldsReferences.board': expected the path of an object in this file as a string, such as \"World/Board\", or null, got 7" },
        { "list-for-a-component-field", "a", "field 'HoldsReferences.view': expected the path of an object in this file as a string, such as \"World/Board\" (the field takes that object's Camera), or null, got [\"eye\"]" },
        { "misspelt-key", "a", "unknown key \"chlidren\"" },
        { "not-an-object-list", "", "a scene file must be an object with an \"objects\" array" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABadSceneFileFailsWithTheFileTheObjectAndTheReason(string fault, string objectPath, string reason)
    {
        UsePackage("faults");
        var errors = new List<string>();
        // Messages of every kind are collected with their kind in front, so the equality check
        // below proves that one error was logged and nothing else.
        LogMessageHandler handler = (m, s, t) => errors.Add(t + ": " + m);
        ConsoleLog.MessageReceivedThreaded += handler;
        try
        {
            // The exception comes out of LoadScene itself, without a step, and no load is left
            // pending afterwards.
            var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene(fault));
            Assert.Equal("Scenes/" + fault + ".json", e.File);
            Assert.Equal(objectPath, e.ObjectPath);
            Assert.Contains(reason, e.Reason);
            Assert.StartsWith("Scenes/" + fault + ".json: ", e.Message);
            Assert.Equal(["Error: " + e.Message], errors);
            Assert.False(SceneManager.isLoadPending);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= handler;
        }
    }

    [Fact]
    public void LoadingASceneThePackageDoesNotHaveFailsAtOnce()
    {
        UsePackage("scenes");
        // A scene name missing from the package is also reported by the call, not in a later
        // frame.
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("scene 'Nowhere' couldn't be loaded", e.Message);
    }

    [Fact]
    public void ATemplateIsAnInactiveOriginalAndInstancesAreDeepCopies()
    {
        UsePackage("scenes");
        Probe.Journal.Clear();
        SceneObject template = Resources.Load("views/panel")!;
        // Repeated loads return the same template object, so the changes made to it below would be
        // seen by any later load in this test.
        Assert.Same(template, Resources.Load("views/panel"));
        Assert.Null(template.scene);
        Assert.False(template.activeInTree);
        // The template belongs to no scene and is inactive, so its Probe hasn't been woken.
        Assert.Empty(Probe.Journal);

        // These references point inside the template and are set by code, as is the hidden value,
        // so the copy can't get them by reading the file again.
        template.FindComponent<FieldBag>()!.link = template.transform.Find("label")!.sceneObject;
        template.FindComponent<FieldBag>()!.links.Add(template.transform.Find("label")!.FindComponent<Probe>()!);
        template.FindComponent<FieldBag>()!.SetHidden(42);

        SceneObject copy = SceneObject.Instantiate(template);
        Assert.Equal("panel(Clone)", copy.name);
        Assert.Same(SceneManager.activeScene, copy.scene);
        Assert.True(copy.activeInTree);
        // Instantiating wakes the copy's label only; the template still adds nothing to the
        // journal.
        Assert.Equal(["label.Awake", "label.OnEnable"], Probe.Journal);
        Assert.Equal(new Vector2(50, 60), ((LayoutRect)copy.transform).sizeOffset);

        FieldBag bag = copy.FindComponent<FieldBag>()!;
        Assert.Equal(3, bag.count);
        Assert.Equal(42, bag.hidden);
        Transform label = copy.transform.Find("label")!;
        // References within the template are redirected to the matching objects of the copy. Had
        // they been copied as they are, link would still lead to the template's label.
        Assert.Same(label.sceneObject, bag.link);
        Assert.Same(label.FindComponent<Probe>(), Assert.Single(bag.links));
        // The list is a new one too, so adding to the copy's links doesn't change the template.
        Assert.NotSame(template.FindComponent<FieldBag>()!.links, bag.links);
        // A missing template gives null instead of an exception, as does a missing picture.
        Assert.Null(Resources.Load("views/none"));
    }

    [Fact]
    public void TextsAndPicturesComeFromTheResourcesFolder()
    {
        UsePackage("scenes");
        Assert.Equal("plain text resource\n", Resources.LoadText("notes"));
        Texture2D green = Resources.LoadTexture("pictures/green")!;
        Assert.Equal((3, 2), (green.width, green.height));
        Assert.Equal(Color.green, green.GetPixel(0, 0));
        Assert.Null(Resources.LoadTexture("pictures/none"));
    }

    [Fact]
    public void RegisteredNamesMapToTypesAndANameCannotChangeItsType()
    {
        ComponentRegistry.Register<UpdateCounter>("Counter");
        Assert.Equal(typeof(UpdateCounter), ComponentRegistry.Resolve("Counter"));
        // The name is already bound to UpdateCounter, so registering it for another type throws.
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Register<Quiet>("Counter"));
        // Probe resolves by its type name without being registered in this test.
        Assert.Equal(typeof(Probe), ComponentRegistry.Resolve("Probe"));
    }
}
