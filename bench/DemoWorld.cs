using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The demo's 3D scene (game/Scenes/InitScene.json) built in code: a sky, a ground and three lit meshes.</summary>
internal static class DemoWorld
{
    public static Camera Build()
    {
        var cameraObject = new SceneObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 3.2f, -9);
        cameraObject.transform.eulerAngles = new Vector3(14, 0, 0);
        Camera camera = cameraObject.GetComponent<Camera>()!;
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 55;
        camera.farClipPlane = 200;
        Place(PrimitiveType.Plane, new Vector3(0, 0, 8), Vector3.Zero, new Vector3(4, 1, 4), "#5E8A4BFF");
        Place(PrimitiveType.Cube, new Vector3(-0.6f, 0.35f, -5.2f), new Vector3(0, 32, 0), new Vector3(0.7f), "#B07A45FF");
        Place(PrimitiveType.Sphere, new Vector3(-2.4f, 0.6f, -5.2f), Vector3.Zero, new Vector3(1.1f), "#D8D2C4FF");
        Place(PrimitiveType.Cube, new Vector3(-7, 5, 16), new Vector3(0, 45, 0), new Vector3(1.6f, 10, 1.6f), "#8C8FA6FF");
        return camera;
    }

    private static void Place(PrimitiveType type, Vector3 position, Vector3 euler, Vector3 scale, string colour)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        obj.transform.localScale = scale;
        Color.TryParseHtml(colour, out Color c);
        obj.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Lit")!) { color = c };
    }
}

/// <summary>
/// A five-blit chain at quarter resolution, shaped as the game's soft glow: down to a quarter, a bright
/// pass, two blurs there, and a combine back at full size into the destination. Every pass is a plain copy,
/// so what is measured is the chain's targets and fill, not its shader arithmetic.
/// </summary>
public sealed class QuarterChain : Behaviour, IImageEffect
{
    private Material? _copy;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        _copy ??= new Material(Shader.Find("Engine/Copy")!);
        int w = source.width / 4, h = source.height / 4;
        RenderTexture quarter = RenderTexture.GetTemporary(w, h);
        RenderTexture bright = RenderTexture.GetTemporary(w, h);
        RenderTexture blurred = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, quarter, _copy, 0);
        Graphics.Blit(quarter, bright, _copy, 0);
        Graphics.Blit(bright, blurred, _copy, 0);
        Graphics.Blit(blurred, quarter, _copy, 0);
        Graphics.Blit(quarter, destination, _copy, 0);
        RenderTexture.ReleaseTemporary(quarter);
        RenderTexture.ReleaseTemporary(bright);
        RenderTexture.ReleaseTemporary(blurred);
    }
}
