using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Immediate lines in a camera's projection, the matrix stack, and clearing the active target.</summary>
public class LineProjectionTests : ShaderTest
{
    private readonly HeadlessDevice _device = new(200, 100);

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    private Vector2[] Line(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        GL.Begin(GL.LINES);
        GL.Vertex3(x0, y0, z0);
        GL.Vertex3(x1, y1, z1);
        GL.End();
        return _device.commands[^1].vertices.Select(v => v.position).ToArray();
    }

    [Fact]
    public void LinesInACamerasProjectionLandWhereTheCameraSeesThem()
    {
        var camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.transform.position = new Vector3(0, 0, -5);

        GL.PushMatrix();
        GL.LoadProjectionMatrix(camera.projectionMatrix);
        GL.modelview = camera.worldToCameraMatrix;
        // From the centre of the view to a point on its top edge, 10 units in front.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        Vector2[] projected = Line(0, 0, 0, 0, top, 5);
        GL.MultMatrix(Matrix4x4.CreateTranslation(0, top, 5));
        Vector2[] moved = Line(0, 0, 0, 0, 0, 0);
        GL.PopMatrix();
        Vector2[] pixels = Line(10, 10, 0, 20, 10, 0);

        Assert.Equal(100f, projected[0].X, 3);
        Assert.Equal(50f, projected[0].Y, 3);
        Assert.Equal(0f, projected[1].Y, 3);
        Assert.Equal(0f, moved[0].Y, 3);
        // Popping returns to target pixels from the bottom left, recorded from the top left.
        Assert.Equal([new(10, 90), new(20, 90)], pixels);
    }

    [Theory]
    [InlineData(true, false, "ClearDepth")]
    [InlineData(false, true, "Clear")]
    [InlineData(true, true, "Clear")]
    [InlineData(false, false, "")]
    public void ClearTouchesOnlyWhatItIsAskedTo(bool depth, bool colour, string recorded)
    {
        _device.ClearCommands();
        GL.Clear(depth, colour, Color.red);
        Assert.Equal(recorded, string.Join(",", _device.commands.Select(c => c.kind.ToString())));
    }
}
