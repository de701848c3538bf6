/*
 * Checks the camera named renderCam, which the CreateReflection components share, and the textures
 * it draws into. The constructor hangs the main camera under a rig at height 2, turned by 45
 * degrees; tests that need a main camera tag it, build planes with Water and run frames through
 * EffectFixture. A point at height y over water at height h is expected at h - (y - h), with pitch
 * and roll negated and yaw kept.
 */
using System.Numerics;
using Engine;

namespace Kestrine.Tests.Effects;

/// <summary>Water reflections on a 1920 x 1080 screen: the shared mirrored camera and its texture.</summary>
public class CreateReflectionTests : EffectFixture
{
    private readonly SceneObject _rig;

    public CreateReflectionTests()
    {
        // The main camera hangs under a turned rig, so local and world values differ.
        _rig = new SceneObject("rig");
        _rig.transform.position = new Vector3(0f, 2f, 0f);
        _rig.transform.eulerAngles = new Vector3(0f, 45f, 0f);
        CameraObject.transform.SetParent(_rig.transform, false);
        CameraObject.transform.localPosition = new Vector3(1f, 3f, -3f);
        CameraObject.transform.localEulerAngles = new Vector3(20f, 30f, 10f);
        Camera.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        Camera.fieldOfView = 40f;
    }

    /// <summary>
    /// Each plane gets a material of its own, so the _WaterReflect texture set by one reflection
    /// cannot be taken for another's. The mask is set before the first frame and is expected as the
    /// shared camera's culling mask.
    /// </summary>
    private static CreateReflection Water(float height, int mask)
    {
        SceneObject water = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        water.transform.position = new Vector3(0f, height, 0f);
        water.FindComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/UI")!);
        var reflection = water.AttachComponent<CreateReflection>();
        reflection.rCameraMask = mask;
        return reflection;
    }

    private static Camera ReflectionCamera() => SceneObject.Find("renderCam")!.FindComponent<Camera>()!;

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value of the dot
    /// product. Above 0.99999 the two turns differ by roughly half a degree at most.
    /// </summary>
    private static void SameTurn(Vector3 expectedEuler, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(expectedEuler), actual)) > 0.99999f,
            $"{what}: expected {expectedEuler}, got {EulerAngles.FromQuaternion(actual)}");

    [Fact]
    public void TheReflectionCameraIsSetUpFromTheMainCameraAndMirroredAtTheWaterHeight()
    {
        CameraObject.tag = "MainCamera";
        CreateReflection water = Water(1f, 1 << 4);
        Frames(1);

        Camera mirror = ReflectionCamera();
        // The mirror hangs under the same rig as the main camera, which is why its angles can be
        // compared as local ones below.
        Assert.Same(_rig.transform, mirror.transform.parent);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 1f), 40f, CameraClear.Skybox, -2f),
            (mirror.backgroundColor, mirror.fieldOfView, mirror.clearFlags, mirror.depth));
        Assert.Equal((false, false, false), (mirror.useOcclusionCulling, mirror.allowHDR, mirror.allowMSAA));
        Assert.Equal(1 << 4, mirror.cullingMask);
        RenderTexture rt = mirror.targetTexture!;
        Assert.Equal((1920, 1080, 24), (rt.width, rt.height, rt.depth));
        Assert.Same(rt, water.FindComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_WaterReflect"));

        Vector3 eye = CameraObject.transform.position;
        // The eye is at height 2 + 3 = 5, so water at height 1 mirrors it to 1 - (5 - 1) = -3. X
        // and Z are read from the world position because the turned rig changes them.
        Near(new Vector3(eye.X, 1f - (eye.Y - 1f), eye.Z), mirror.transform.position, "position");
        SameTurn(new Vector3(-20f, 30f, -10f), mirror.transform.localRotation, "local angles");

        // It follows the camera every frame.
        CameraObject.transform.localPosition = new Vector3(0f, 6f, 0f);
        Frames(1);
        // Rig height 2 plus local height 6 puts the eye at 8, which is 7 above the water, so the
        // mirror belongs at -6.
        Near(new Vector3(0f, 1f - 7f, 0f), mirror.transform.position, "position after the camera moved");
    }

    [Fact]
    public void ASceneCameraIsMirroredWithTheMainCamerasLook()
    {
        CameraObject.tag = "MainCamera";
        var other = new SceneObject("other", typeof(Camera)).FindComponent<Camera>()!;
        other.transform.position = new Vector3(4f, 10f, 2f);
        other.transform.localEulerAngles = new Vector3(60f, 0f, 0f);
        other.fieldOfView = 90f;
        CreateReflection water = Water(0f, 1);
        water.sceneCamera = other;
        Frames(1);

        Camera mirror = ReflectionCamera();
        // The field of view is the main camera's 40, not the scene camera's 90, while the
        // position, angles and missing parent follow the scene camera.
        Assert.Equal(40f, mirror.fieldOfView);
        Assert.Null(mirror.transform.parent);
        Near(new Vector3(4f, -10f, 2f), mirror.transform.position, "position");
        SameTurn(new Vector3(-60f, 0f, 0f), mirror.transform.localRotation, "local angles");
    }

    [Fact]
    public void ReflectionsShareOneCameraAndTheLastToRunInAFrameWins()
    {
        CameraObject.tag = "MainCamera";
        // The checks below rely on the reflection made second running last in a frame, so the
        // shared camera ends up with the mask, texture and height of high.
        CreateReflection low = Water(-1f, 1 << 1), high = Water(3f, 1 << 2);
        Frames(2);

        Assert.Single(SceneObject.FindObjectsOfType<Camera>(), c => c.name == "renderCam");
        Camera mirror = ReflectionCamera();
        Texture highTexture = high.FindComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_WaterReflect")!;
        Texture lowTexture = low.FindComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_WaterReflect")!;
        // Only the camera is shared; each reflection keeps a texture of its own.
        Assert.NotSame(lowTexture, highTexture);
        Assert.Equal((1 << 2, highTexture), (mirror.cullingMask, (Texture)mirror.targetTexture!));
        Assert.Equal(3f - (CameraObject.transform.position.Y - 3f), mirror.transform.position.Y, 3);

        // A camera object that goes away is made again in the next frame, and mirrored from the one after.
        SceneObject.DestroyImmediate(mirror.sceneObject);
        Frames(1);
        Camera again = ReflectionCamera();
        Assert.NotSame(mirror, again);
        Frames(1);
        Assert.Equal(1 << 2, again.cullingMask);
    }

    [Fact]
    public void WithoutAMainCameraItWarnsAndMirrorsNothing()
    {
        // The camera is left untagged here, so there is no main camera to be found.
        Water(0f, 1);
        Frames(3);

        // Three frames ran but only one warning is expected, so it must not be repeated every
        // frame.
        Assert.Equal(["Warning: Please specify a camera tag for MainCamera"], Logged);
        Camera mirror = ReflectionCamera();
        // The shared camera exists even so, but it has no target and stays at the origin.
        Assert.Null(mirror.targetTexture);
        Assert.Equal(Vector3.Zero, mirror.transform.position);
    }
}
