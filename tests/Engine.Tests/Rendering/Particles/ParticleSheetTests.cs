using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Particles;

/// <summary>What a particle drawer hands the device, as the recording device keeps it.</summary>
public class ParticleSheetTests : ShaderTest
{
    private readonly HeadlessDevice _device = new(320, 180);

    public ParticleSheetTests() => UsePackage();

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    [Fact]
    public void EachParticleShowsTheSheetFrameOfItsAgeInOneDrawOfTheCloud()
    {
        new SceneObject("camera", typeof(Camera));
        var obj = new SceneObject("cloud");
        obj.transform.position = new Vector3(0, 0, 5);
        ParticleCloud cloud = obj.AttachComponent<ParticleCloud>();
        cloud.playsOnStart = false;
        cloud.lifespan = new VaryingFloat(1f);
        cloud.launchSpeed = new VaryingFloat(0f);
        ParticleDrawer drawer = obj.AttachComponent<ParticleDrawer>();
        drawer.sheetColumns = 2;
        drawer.sheetRows = 2;
        cloud.Emit(1);
        cloud.Simulate(0.5f);
        cloud.Emit(1);
        cloud.Simulate(0.1f);

        _device.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
        DrawCommand draw = Assert.Single(_device.lastFrame, c => c.kind == DrawCommandKind.WorldQuads);
        Assert.Equal(2, draw.quadCount);
        Assert.Equal("Engine/Particle", draw.material!.shader.name);
        // Frames run left to right from the sheet's top row. Age 0.6 of the life: frame 2, the bottom left.
        Vector2[] first = draw.worldVertices[..4].Select(v => v.uv).ToArray();
        Assert.Equal([new(0f, 0f), new(0f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f)], first);
        // Age 0.1: frame 0, the top left.
        Vector2[] second = draw.worldVertices[4..].Select(v => v.uv).ToArray();
        Assert.Equal([new(0f, 0.5f), new(0f, 1f), new(0.5f, 1f), new(0.5f, 0.5f)], second);
    }
}
