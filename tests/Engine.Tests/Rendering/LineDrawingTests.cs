/*
 * Draws lines through the immediate GL calls and checks them as commands recorded by a headless
 * device and as pixels of a real render texture. A material pass and a projection are set first,
 * then vertices go between Begin and End.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LineDrawingTests : ShaderTest
{
    [Fact]
    public void LinesInTheUnitSquareAreRecordedInTargetPixelsAfterTheirPass()
    {
        using var device = new HeadlessDevice(200, 100);
        var material = new Material(Shader.Find("Engine/VertexColor")!) { objectFlags = ObjectFlags.HideAndDontSave };
        material.SetInt("_ZWrite", 0);

        Assert.True(material.UsePass(0));
        // The failed call must record nothing, since the pass is expected directly before the
        // lines.
        Assert.False(material.UsePass(1));
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.Begin(GL.LINES);
        GL.Color(Color.white);
        GL.Vertex3(0, 0, 0);
        GL.Vertex3(0.5f, 1, 0);
        GL.End();
        GL.PopMatrix();

        DrawCommand lines = device.commands[^1];
        Assert.Equal(DrawCommandKind.UsePass, device.commands[^2].kind);
        Assert.Equal(DrawCommandKind.Lines, lines.kind);
        // Unit coordinates scale to 200 by 100 with y flipped: (0.5, 1) becomes (100, 0).
        Assert.Equal([new(0, 100), new(100, 0)], lines.vertices.Select(v => v.position));
        Assert.Throws<InvalidOperationException>(() => GL.Vertex3(0, 0, 0));
    }

    [Fact]
    public void ALineAcrossATargetLightsItsRow()
    {
        Texture2D pixels = WindowRun.On(32, 32, device =>
        {
            RenderTexture target = RenderTexture.TakePooled(16, 16);
            device.SetRenderTarget(target);
            GL.Clear(true, true, Color.black);
            new Material(Shader.Find("Engine/VertexColor")!).UsePass(0);
            GL.LoadOrtho();
            GL.Begin(GL.LINES);
            GL.Color(Color.green);
            // 4.5 / 16 is the centre of row 4, so the line does not run along a border between
            // rows.
            GL.Vertex3(0, 4.5f / 16, 0);
            GL.Vertex3(1, 4.5f / 16, 0);
            GL.End();
            // LoadOrtho was called without a push, so the pixel projection is put back by hand.
            GL.LoadPixelMatrix();
            return device.ReadPixels(target);
        });

        // The columns at both ends are left out, as the line's end points lie on the target's
        // border.
        for (int x = 1; x < 15; x++)
            Assert.Equal(new Color32(0, 255, 0, 255), (Color32)pixels.GetPixel(x, 4));
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)pixels.GetPixel(8, 6));
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)pixels.GetPixel(8, 2));
    }
}
