using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// A planar reflection for water: a camera mirrored at the horizontal plane through this object renders the
/// layers of <see cref="rCameraMask"/> into <see cref="rt"/>, which the object's material reads as
/// "_WaterReflect". All reflections share the one camera object named "renderCam"; each sets its mask and
/// target every frame, so the last one to run wins.
/// </summary>
public class CreateReflection : Behaviour
{
    public const string RenderCamName = "renderCam";
    private static readonly int WaterReflect = Shader.PropertyToID("_WaterReflect");

    public int rCameraDepth = -2;
    public int rCameraMask;
    public Camera? sceneCamera;
    private Transform? renderCamTrans;
    private Camera? renderCam;
    private RenderTexture? rt;
    private Transform? reflObj;

    private Camera? referenceCamera => Component.IsAlive(sceneCamera) ? sceneCamera : Camera.main;

    protected override void Start() => SetUpCamera();

    protected override void Update()
    {
        if (!Component.IsAlive(renderCam))
            SetUpCamera();
        else
            Mirror();
    }

    private void SetUpCamera()
    {
        SceneObject camObject = SceneObject.Find(RenderCamName) ?? new SceneObject(RenderCamName);
        renderCam = camObject.FindComponent<Camera>() ?? camObject.AttachComponent<Camera>();
        renderCamTrans = camObject.transform;

        Camera? reference = referenceCamera;
        if (reference == null)
        {
            ConsoleLog.LogWarning("Please specify a camera tag for MainCamera");
            return;
        }
        renderCamTrans.SetParent(reference.transform.parent);
        // The look of the main camera, also when another camera is mirrored; without one, that camera's own.
        Camera look = Camera.main ?? reference;
        renderCam.backgroundColor = look.backgroundColor;
        renderCam.fieldOfView = look.fieldOfView;
        renderCam.clearFlags = CameraClear.Skybox;
        renderCam.depth = rCameraDepth;
        renderCam.useOcclusionCulling = false;
        renderCam.allowHDR = false;
        renderCam.allowMSAA = false;
        rt = new RenderTexture(Screen.width, Screen.height, 24) { name = "Reflection " + name };
        reflObj = transform;
    }

    private void Mirror()
    {
        // A set-up that found no camera to mirror leaves nothing to update.
        if (rt == null || reflObj == null)
            return;
        renderCam!.cullingMask = rCameraMask;
        renderCam.targetTexture = rt;
        FindComponent<Renderer>()?.sharedMaterial?.SetTexture(WaterReflect, rt);

        Camera? reference = referenceCamera;
        if (reference == null)
            return;
        Vector3 p = reference.transform.position;
        Vector3 angles = reference.transform.localEulerAngles;
        float h = reflObj.position.Y;
        renderCamTrans!.position = new Vector3(p.X, h - (p.Y - h), p.Z);
        renderCamTrans.localEulerAngles = new Vector3(-angles.X, angles.Y, -angles.Z);
    }
}
