/*
 * Draws a tilted white cube on black, once with multisampling allowed and once without, and counts
 * the pixels that are neither white nor black. The camera carries a copying image effect, so the
 * blended edges must survive the pass through it.
 */
using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Rendering.Lights;

/// <summary>Cameras that allow multisampling draw smooth edges through their image effects.</summary>
public class MultisampleWindowTests : ShaderTest
{
    private const int W = 160, H = 90;

    public MultisampleWindowTests() => UsePackage();

    public sealed class Copy : Behaviour, IImageEffect
    {
        public void OnFrameImage(RenderTexture source, RenderTexture? destination) =>
            Graphics.Blit(source, destination, new Material(Shader.Find("Engine/Copy")!), 0);
    }

    // Pixels of a white, slanted cube's outline that are neither background nor face: the edge's blend.
    private static int EdgeShades(bool allow)
    {
        return On(W, H, device =>
        {
            // Both runs ask for 4 samples, so allowMSAA is the only difference between them.
            RenderQuality.antiAliasing = 4;
            var obj = new SceneObject("camera", typeof(Camera), typeof(Copy));
            Camera camera = obj.FindComponent<Camera>()!;
            camera.backgroundColor = Color.black;
            camera.allowMSAA = allow;
            SceneLook.ambientSet = true;
            // Full white ambient leaves the face without shading, so the shades counted below come
            // from its outline.
            SceneLook.ambient = Color.white;
            SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(0, 0, 3);
            // The roll makes the edges cross the pixel grid at a slant, where partly covered
            // pixels occur.
            cube.transform.eulerAngles = new Vector3(0, 0, 20);
            Texture2D shot = Frame(device);
            int shades = 0;
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                    shades += At(shot, x, y).r is > 30 and < 225 ? 1 : 0;
            }
            return shades;
        });
    }

    [Fact]
    public void EdgesAreBlendedWhenTheCameraAllowsMultisamplingAndHardWhenItDoesNot()
    {
        int smooth = EdgeShades(allow: true), hard = EdgeShades(allow: false);
        Assert.True(hard < 5, "edge shades without multisampling: " + hard);
        Assert.True(smooth > 40, "edge shades with multisampling: " + smooth);
    }
}
