/*
 * Checks when a destroyed object drops out of which view of the world. SceneObject.Destroy marks
 * the object and its descendants at once, while the hierarchy and the root list keep them until
 * Loop.Step closes the frame. Each test therefore asserts once before the step and once after it.
 * The callback test also relies on the static journal that Probe writes to.
 */
using Engine;

namespace Engine.Tests.Scene;

public class DestructionTests : EngineTest
{
    [Fact]
    public void ADestroyedChildIsDestroyedAtOnceButStaysAChildUntilTheEndOfTheFrame()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.transform.SetParent(child.transform);

        SceneObject.Destroy(child);

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(1, parent.transform.childCount);
        Assert.Same(child.transform, parent.transform.Find("child"));
        // The two lookups disagree on purpose: Transform.Find walks the hierarchy, which still
        // holds the child, while SceneObject.Find already skips destroyed objects.
        Assert.Null(SceneObject.Find("child"));
        Assert.False(SceneObject.IsAlive(child));

        Loop.Step(0.02f);
        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(parent.transform.Find("child"));
    }

    [Fact]
    public void DestroyingARootRemovesItFromTheSceneAtTheEndOfTheFrame()
    {
        var a = new SceneObject("a");
        SceneObject.Destroy(a);
        Assert.Contains(a, SceneManager.activeScene.GetRootObjects());
        Loop.Step(0.02f);
        Assert.DoesNotContain(a, SceneManager.activeScene.GetRootObjects());
    }

    private sealed class DestroysOther : Behaviour
    {
        public SceneObject? other;

        protected override void OnDestroy() => SceneObject.Destroy(other);
    }

    [Fact]
    public void ObjectsDestroyedFromOnDestroyGoInTheSameFrame()
    {
        var second = new SceneObject("second");
        second.AttachComponent<Probe>();
        var first = new SceneObject("first");
        first.AttachComponent<DestroysOther>().other = second;
        // Attaching the probe has already logged Awake and OnEnable, so the journal is emptied
        // here to leave only what the destruction causes.
        Probe.Journal.Clear();

        SceneObject.Destroy(first);
        Loop.Step(0.02f);

        Assert.True(second.IsDestroyed);
        // second lives through the update part of this frame, so the filter keeps only entries
        // containing "On" and drops Start and the updates.
        Assert.Equal(["second.OnDisable", "second.OnDestroy"], Probe.Journal.Where(e => e.Contains("On")));
        Assert.Empty(SceneManager.activeScene.GetRootObjects());
    }

    [Fact]
    public void DestroyWithADelayWaitsForGameTime()
    {
        var a = new SceneObject("a");
        SceneObject.Destroy(a, 0.05f);
        // Two frames add up to 0.04 s, short of 0.05; the third reaches 0.06 and the object goes.
        Frames(2, 0.02f);
        Assert.False(a.IsDestroyed);
        Frames(1, 0.02f);
        Assert.True(a.IsDestroyed);
        Assert.Empty(SceneManager.activeScene.GetRootObjects());
    }

    [Fact]
    public void TheTransformCannotBeDestroyedAlone()
    {
        var a = new SceneObject("a");
        // The request is ignored without an exception, and the object keeps its transform.
        SceneObject.Destroy(a.transform);
        Loop.Step(0.02f);
        Assert.False(a.IsDestroyed);
        Assert.NotNull(a.FindComponent<Transform>());
    }
}
