/*
 * Counts the draw calls that a real window device issues for runs of quads, and reads pixels back
 * to show that batching does not change the picture. The drawing happens inside the WindowRun
 * callback, which returns the counts and the screenshot, and the asserts follow once it has
 * finished. Every count is a difference of the device's running counter within one frame.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Consecutive quad draws that share texture and material become one draw call on the window.</summary>
public class BatchingWindowTests : ShaderTest
{
    [Fact]
    public void DrawsBatchUntilTheTextureOrTheMaterialChanges()
    {
        UseGamePackage();
        var (sameTexture, alternating, sameMaterial, changedMaterial, shot) = WindowRun.On(64, 16, device =>
        {
            // Both textures are filled with the same red, so only their identity can split a
            // batch, not their content.
            var a = new Texture2D(1, 1) { name = "a" };
            var b = new Texture2D(1, 1) { name = "b" };
            a.Fill(Color.red);
            b.Fill(Color.red);
            var grey = new Material(Shader.Find("MARLO/UI/Default_Gray")!);

            int Count(Action draw)
            {
                device.BeginFrame();
                device.Clear(Color.blue);
                int before = device.drawCalls;
                draw();
                // Reading the pixels forces quads still waiting in a batch to be drawn; without it
                // the counter could be read too early.
                device.ReadPixels();
                int calls = device.drawCalls - before;
                device.EndFrame();
                return calls;
            }

            int same = Count(() =>
            {
                for (int i = 0; i < 100; i++)
                    device.DrawTexture(a, new Rect(i % 16, 0, 1, 1), new Rect(0, 0, 1, 1), Color.white);
            });
            int alternate = Count(() =>
            {
                for (int i = 0; i < 10; i++)
                    device.DrawTexture(i % 2 == 0 ? a : b, new Rect(i, 0, 1, 1), new Rect(0, 0, 1, 1), Color.white);
            });
            int material = Count(() =>
            {
                // The fifth square starts at x = 64, just outside the window, but still belongs to
                // the same batch.
                for (int i = 0; i < 5; i++)
                    device.DrawQuads(a, grey, Quad(i * 16));
            });
            Texture2D? pixels = null;
            device.BeginFrame();
            device.Clear(Color.blue);
            int start = device.drawCalls;
            device.DrawQuads(a, grey, Quad(0));
            // The material object stays the same, so the device has to notice the changed value
            // and draw the waiting quad with the old colour.
            grey.SetColor("_Color", Color.black);
            device.DrawQuads(a, grey, Quad(16));
            device.DrawQuads(a, null, Quad(32));
            pixels = device.ReadPixels();
            int changed = device.drawCalls - start;
            device.EndFrame();
            return (same, alternate, material, changed, pixels);
        });

        Assert.Equal(1, sameTexture);
        Assert.Equal(10, alternating);
        Assert.Equal(1, sameMaterial);
        Assert.Equal(3, changedMaterial);
        // The first quad is the grey of red, the second black: the new colour reached only the draw after it.
        Assert.Equal(new Color32(76, 76, 76, 255), (Color32)shot.GetPixel(8, 8));
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)shot.GetPixel(24, 8));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)shot.GetPixel(40, 8));
        // The three squares end at x = 48, so this pixel still shows the clear colour.
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)shot.GetPixel(56, 8));
    }

    /// <summary>A 16-pixel square at the left edge <paramref name="x"/> of the window's top row of squares.</summary>
    private static Vertex[] Quad(float x)
    {
        // Window y runs downwards and texture v upwards, so the corners at y = 0 take v = 1.
        var white = new Color32(255, 255, 255, 255);
        return
        [
            new(new(x, 0), new(0, 1), white), new(new(x + 16, 0), new(1, 1), white),
            new(new(x + 16, 16), new(1, 0), white), new(new(x, 16), new(0, 0), white),
        ];
    }
}
