/*
 * Checks transform arithmetic, the hierarchy and rectangle layout. The first tests compose and
 * reverse parent poses, then move objects between parents and look them up by path and index. The
 * layout tests set anchors, pivot, size and offset on LayoutRect and read back world corners,
 * which depend on the screen size. The last one covers the swap of a plain transform for a
 * LayoutRect on an object that already has relatives.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, since rotations leave rounding errors that would defeat exact
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }

    [Fact]
    public void WorldValuesComposeParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.position); // (1,0) scaled by 2, turned 90° about z
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(new Vector3(0, 0, 90), child.eulerAngles);

        // Setting the world position runs the chain backwards: minus the parent's (10, 0, 0) it is
        // (0, 4, 0), turned back by 90° it is (4, 0, 0), and divided by the scale of 2 it is (2,
        // 0, 0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessToldOtherwise()
    {
        var a = new SceneObject("a").transform;
        a.position = new Vector3(5, 5, 0);
        a.localEulerAngles = new Vector3(0, 30, 0);
        var b = new SceneObject("b").transform;
        b.position = new Vector3(1, 2, 3);

        // The parent is both moved and turned, so keeping the world position forces a new local
        // position.
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.position);
        Assert.Same(a, b.parent);
        Assert.DoesNotContain(b.sceneObject, SceneManager.activeScene.GetRootObjects());

        // A null parent makes the object a root again, so it must return to the scene's root list.
        b.SetParent(null, worldPositionStays: false);
        Assert.Contains(b.sceneObject, SceneManager.activeScene.GetRootObjects());
        // A transform may not be its own parent, as that would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void ChildrenAreFoundByPathAndOrderedBySiblingIndex()
    {
        var root = new SceneObject("root").transform;
        Transform Make(string name, Transform parent)
        {
            var t = new SceneObject(name).transform;
            t.SetParent(parent);
            return t;
        }

        Transform canvas = Make("canvas", root);
        Transform view = Make("view", canvas);
        Transform img = Make("img", view);
        Transform other = Make("other", canvas);
        // Deactivating view separates the two lookups below: Transform.Find goes through inactive
        // objects, SceneObject.Find does not, whether given a bare name or a full path.
        view.sceneObject.SetActiveFlag(false);

        Assert.Same(img, root.Find("canvas/view/img"));
        Assert.Same(img, canvas.Find("view/img"));
        Assert.Null(root.Find("canvas/img"));
        Assert.Same(root, img.root);
        Assert.Null(SceneObject.Find("img")); // below an inactive object
        Assert.Same(other.sceneObject, SceneObject.Find("root/canvas/other"));
        Assert.Null(SceneObject.Find("root/canvas/view/img"));

        Assert.Equal(2, canvas.childCount);
        other.SetSiblingIndex(0);
        Assert.Same(other, canvas.GetChild(0));
        // view was at index 0 and is pushed to 1 when other takes its place.
        Assert.Equal(1, view.GetSiblingIndex());
        // With two children the valid indexes are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.GetChild(2));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 180f)]
    [InlineData(89f, 0f, 45f)]
    public void EulerAnglesComeBackAsSet(float x, float y, float z)
    {
        var t = new SceneObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Quaternion expected = t.rotation;
        var again = new SceneObject("again").transform;
        again.eulerAngles = t.eulerAngles;
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, again.rotation)) > 0.99999f);
        // Angles must also come back in the form they were given, so 350 may not return as -10.
        Near(new Vector3(x, y, z), t.eulerAngles);
    }

    [Fact]
    public void AStretchedRootRectIsTheScreenAndChildrenLayOutInsideIt()
    {
        Screen.SetSize(800, 600);
        var canvas = new SceneObject("canvas", typeof(LayoutRect)).transform as LayoutRect;
        Assert.NotNull(canvas);
        canvas.anchorMin = Vector2.Zero;
        canvas.anchorMax = Vector2.One;
        canvas.sizeOffset = Vector2.Zero;

        var box = (LayoutRect)new SceneObject("box", typeof(LayoutRect)).transform;
        box.SetParent(canvas, worldPositionStays: false);
        // Both anchors sit on one point, so sizeOffset is the box's actual size. On the canvas,
        // where the anchors span the parent, zero means exactly as large as the parent.
        box.anchorMin = box.anchorMax = new Vector2(1, 0); // bottom right corner
        box.pivot = new Vector2(1, 0);
        box.sizeOffset = new Vector2(100, 50);
        box.anchorOffset = new Vector2(-10, 10);

        var corners = new Vector3[4];
        canvas.GetWorldCorners(corners);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 600, 0), new Vector3(800, 600, 0), new Vector3(800, 0, 0)], corners);
        box.GetWorldCorners(corners);
        // The anchor is at (800, 0), and the offset puts the bottom right pivot at (790, 10). A
        // size of 100 by 50 then gives x from 690 to 790 and y from 10 to 60. Corners run from
        // bottom left through top left and top right to bottom right.
        Assert.Equal([new Vector3(690, 10, 0), new Vector3(690, 60, 0), new Vector3(790, 60, 0), new Vector3(790, 10, 0)], corners);

        Screen.SetSize(400, 300); // layout follows the screen without any call
        box.GetWorldCorners(corners);
        // The anchor has moved to (400, 0), so the bottom right corner is at 400 - 10 = 390.
        Assert.Equal(new Vector3(390, 10, 0), corners[3]);
    }

    [Fact]
    public void AddingALayoutRectReplacesTheTransformInPlace()
    {
        var parent = new SceneObject("parent").transform;
        var obj = new SceneObject("obj");
        obj.transform.SetParent(parent);
        var child = new SceneObject("child").transform;
        child.SetParent(obj.transform);

        // The object's transform is replaced by a new component, so the parent's child entry and
        // the child's parent link must both point to the new one.
        LayoutRect rect = obj.AttachComponent<LayoutRect>();
        Assert.Same(rect, obj.transform);
        Assert.Same(rect, parent.GetChild(0));
        Assert.Same(rect, child.parent);
        // LayoutRect counts as a Transform, so a leftover old transform would make this two.
        Assert.Single(obj.FindComponents<Transform>());
    }
}
