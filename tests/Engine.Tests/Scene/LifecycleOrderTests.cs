/*
 * Pins the exact order of behaviour callbacks over an object's life. Each entry of Cases holds a
 * description, a scenario that drives the engine loop, and the journal it must leave. Probe
 * components write their callbacks to a static journal, and Mark adds entries of its own to show
 * which callbacks came before or after a call made by the scenario. The single theory runs a
 * scenario, drops the fixed and late updates, and compares the rest entry by entry. The journal
 * outlives a test, so it has to be cleared before each case.
 */
using Engine;

namespace Engine.Tests.Scene;

public class LifecycleOrderTests : EngineTest
{
    public LifecycleOrderTests()
    {
        // xUnit builds a new instance for each case, so this runs before every scenario. The base
        // constructor resets the world but does not touch this static list.
        Probe.Journal.Clear();
        // The scene-change cases load "Next" by name, so the package path must be set before a
        // scenario runs.
        Application.Configure(new EngineOptions { PackagePath = FixturePath("packages", "lifecycle"), DataPath = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests") });
    }

    /// <summary>
    /// The "-- " prefix keeps markers distinct from "object.Callback" entries and passes the filter
    /// in the theory.
    /// </summary>
    private static void Mark(string what) => Probe.Journal.Add("-- " + what);

    private static SceneObject WithProbe(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // The parent is set before the probe is attached, because attaching to an active object
        // runs Awake and OnEnable inside the call. The hierarchy is then already in place when
        // they run.
        if (parent != null)
            o.transform.SetParent(parent);
        o.AttachComponent<Probe>();
        return o;
    }

    /// <summary>
    /// The property is static and cannot reach the Loop of a test instance, so each scenario
    /// receives the loop as a parameter. Building the data only creates the delegates; nothing
    /// touches the world until the theory invokes one.
    /// </summary>
    public static TheoryData<string, Action<EngineLoop>, string[]> Cases => new()
    {
        {
            "added to an active object: Awake and OnEnable at once, Start before the first Update",
            loop =>
            {
                WithProbe("a");
                Mark("added");
                loop.Step(0.01f);
                loop.Step(0.01f);
            },
            ["a.Awake", "a.OnEnable", "-- added", "a.Start", "a.Update", "a.Update"]
        },
        {
            "added to an inactive object: nothing until the object is activated",
            loop =>
            {
                var o = new SceneObject("a");
                o.SetActiveFlag(false);
                o.AttachComponent<Probe>();
                // This frame must leave no trace: the expected list begins with the marker, so
                // even Awake is held back while the object is inactive.
                loop.Step(0.01f);
                Mark("activating");
                o.SetActiveFlag(true);
                loop.Step(0.01f);
            },
            ["-- activating", "a.Awake", "a.OnEnable", "a.Start", "a.Update"]
        },
        {
            "deactivating the parent disables the child; reactivating enables it without a second Awake or Start",
            loop =>
            {
                var p = new SceneObject("p");
                var c = WithProbe("c", p.transform);
                loop.Step(0.01f);
                p.SetActiveFlag(false);
                // The child gets no Update in this frame, which is why only OnDisable and OnEnable
                // stand between its two updates.
                loop.Step(0.01f);
                p.SetActiveFlag(true);
                loop.Step(0.01f);
                // The child's own flag stays true throughout; it was silenced only through its
                // parent.
                Assert.True(c.activeFlag);
            },
            ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnEnable", "c.Update"]
        },
        {
            "a disabled behaviour gets no Update; enabling it again calls OnEnable",
            loop =>
            {
                var b = WithProbe("a").FindComponent<Probe>()!;
                loop.Step(0.01f);
                b.enabled = false;
                // No entry comes from this frame. The next one logs Update but no second Start,
                // since Start has already run.
                loop.Step(0.01f);
                b.enabled = true;
                loop.Step(0.01f);
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update"]
        },
        {
            "disabled before its first frame: Start waits until it is enabled",
            loop =>
            {
                var b = WithProbe("a").FindComponent<Probe>()!;
                b.enabled = false;
                // Awake and OnEnable ran on attaching, but this frame adds nothing: Start is still
                // owed and comes in the first frame after enabling.
                loop.Step(0.01f);
                b.enabled = true;
                loop.Step(0.01f);
            },
            ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"]
        },
        {
            "destroy: no more updates, OnDisable and OnDestroy at the end of the frame",
            loop =>
            {
                var o = WithProbe("a");
                loop.Step(0.01f);
                SceneObject.Destroy(o);
                Mark("destroy called");
                // The object was marked before this step, so the frame logs no third kind of work
                // for it: no Update, just the two teardown callbacks.
                loop.Step(0.01f);
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "-- destroy called", "a.OnDisable", "a.OnDestroy"]
        },
        {
            "destroying a parent tears down its children: all OnDisable first, then all OnDestroy",
            loop =>
            {
                var p = WithProbe("p");
                WithProbe("c", p.transform);
                loop.Step(0.01f);
                SceneObject.Destroy(p);
                // Teardown goes in two passes over the hierarchy, parent before child in each, so
                // p.OnDestroy comes only after c.OnDisable.
                loop.Step(0.01f);
            },
            ["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "p.Start", "c.Start", "p.Update", "c.Update",
             "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"]
        },
        {
            "destroying an object that never was active calls nothing",
            loop =>
            {
                var o = new SceneObject("a");
                o.SetActiveFlag(false);
                o.AttachComponent<Probe>();
                // OnDestroy is paired with Awake: the probe never woke, so the expected journal is
                // empty.
                SceneObject.Destroy(o);
                loop.Step(0.01f);
            },
            []
        },
        {
            "destroying one component leaves the object running",
            loop =>
            {
                var o = WithProbe("a");
                var counter = o.AttachComponent<UpdateCounter>();
                loop.Step(0.01f);
                SceneObject.Destroy(o.FindComponent<Probe>());
                // The component is hidden from lookups at once, although its OnDisable and
                // OnDestroy come only with the next step.
                Assert.Null(o.FindComponent<Probe>());
                loop.Step(0.01f);
                // One update came from each of the two steps, so the sibling component kept
                // running in the frame that removed the probe.
                Assert.Equal(2, counter.updates);
                Assert.False(o.IsDestroyed);
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"]
        },
        {
            "scene change: the old scene's objects go at the end of the frame, the new ones wake, and start next frame",
            loop =>
            {
                WithProbe("old");
                loop.Step(0.01f);
                SceneManager.LoadScene("Next");
                Mark("load requested");
                // The request does not cut the frame short: old.Update is logged once more, then
                // the old object is torn down, and only then do the new objects wake. Their Start
                // waits for the following step.
                loop.Step(0.01f);
                Mark("scene changed");
                loop.Step(0.01f);
            },
            ["old.Awake", "old.OnEnable", "old.Start", "old.Update", "-- load requested", "old.Update",
             "old.OnDisable", "old.OnDestroy", "n.Awake", "n.OnEnable", "-- scene changed", "n.Start", "n.Update"]
        },
        {
            "an object kept with KeepAcrossScenes survives the scene change, children included",
            loop =>
            {
                var keep = WithProbe("keep");
                WithProbe("child", keep.transform);
                // Only the parent is passed in; the child has to follow it, which the last
                // assertion checks through the child's scene.
                SceneObject.KeepAcrossScenes(keep);
                loop.Step(0.01f);
                SceneManager.LoadScene("Next");
                loop.Step(0.01f);
                Mark("scene changed");
                // n.Start is expected ahead of keep.Update: pending Start calls run before the
                // frame's updates, even those of older objects.
                loop.Step(0.01f);
                Assert.Same(SceneManager.dontDestroyOnLoadScene, keep.transform.GetChild(0).sceneObject.scene);
            },
            ["keep.Awake", "keep.OnEnable", "child.Awake", "child.OnEnable", "keep.Start", "child.Start", "keep.Update", "child.Update",
             "keep.Update", "child.Update", "n.Awake", "n.OnEnable", "-- scene changed", "n.Start", "keep.Update", "child.Update", "n.Update"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LifecycleCallbacksComeInOrder(string situation, Action<EngineLoop> scenario, string[] expected)
    {
        scenario(Loop);
        // Probe logs these two callbacks as well, but the expected lists leave them out, so they
        // must go before the comparison.
        string[] seen = Probe.Journal.Where(e => !e.EndsWith(".FixedUpdate") && !e.EndsWith(".LateUpdate")).ToArray();
        // A plain true check with a built message shows both whole sequences on failure, which
        // makes a swapped pair easy to spot.
        Assert.True(expected.SequenceEqual(seen),
            situation + "\nexpected: " + string.Join(", ", expected) + "\nseen:     " + string.Join(", ", seen));
    }
}
