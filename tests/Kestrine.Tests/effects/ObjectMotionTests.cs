using System.Numerics;
using Engine;

namespace Kestrine.Tests.Effects;

/// <summary>The floating and spinning objects, and the three animations that run only while a camera sees them.</summary>
public class ObjectMotionTests : EffectFixture
{
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void AFloatingObjectSitsAtItsOffsetAndBobsBySinesOfTheSceneTime()
    {
        var obj = new SceneObject("crystal");
        obj.transform.position = new Vector3(1f, 2f, 3f);
        var ani = obj.AttachComponent<FloatAni>();
        ani._Amplitude = new Vector3(0.5f, 1f, 2f);
        ani._Speed = new Vector3(1f, 2f, 3f);
        ani._Offset = new Vector3(0f, 1f, -1f);

        foreach (int frames in new[] { 1, 7, 12 })
        {
            Frames(frames, 0.1f);
            float t = Time.timeSinceLevelLoad;
            Vector3 bob = new(MathF.Sin(t) * 0.5f, MathF.Sin(2f * t), MathF.Sin(3f * t) * 2f);
            // Always from the position at start, never from the last frame's.
            Near(new Vector3(1f, 3f, 2f) + bob, obj.transform.position, "after " + t + " s");
        }
    }

    [Fact]
    public void ASpinTurnsAboutTheObjectsOwnAxes()
    {
        var obj = new SceneObject("fan");
        obj.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        obj.AttachComponent<Rotate>();
        Frames(5, 0.05f);

        // 180 degrees a second about the local z axis, which the 90 degree turn about y laid along world x.
        Quaternion expected = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f)) * EulerAngles.ToQuaternion(new Vector3(0f, 0f, 45f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.transform.localRotation)) > 0.99999f,
            $"expected {EulerAngles.FromQuaternion(expected)}, got {obj.transform.localEulerAngles}");
    }

    public static TheoryData<Type> VisibleOnly => [typeof(FloatAni), typeof(GlowPlane), typeof(Rotate)];

    [Theory]
    [MemberData(nameof(VisibleOnly))]
    public void TheAnimationStopsWhenNoCameraSeesItAndResumesWhenOneDoes(Type kind)
    {
        var hero = new SceneObject("hero") { tag = "Player" };
        hero.transform.position = new Vector3(3f, 0f, 5f);
        SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0f, 0f, 5f);
        var animation = (Behaviour)cube.AttachComponent(kind);
        Frames(2);
        Assert.True(animation.enabled);

        Camera.transform.position = new Vector3(0f, 0f, 20f); // the cube is now behind the camera
        Frames(1);
        Assert.False(animation.enabled);
        Matrix4x4 still = cube.transform.localToWorldMatrix;
        hero.transform.position = cube.transform.position; // the glow would shrink, were it on
        Frames(3);
        Assert.Equal(still, cube.transform.localToWorldMatrix);

        Camera.transform.position = Vector3.Zero;
        Frames(1);
        Assert.True(animation.enabled);
        Frames(1);
        Assert.NotEqual(still, cube.transform.localToWorldMatrix);
    }
}
