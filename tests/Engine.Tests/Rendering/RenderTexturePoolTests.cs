/*
 * Exercises the pool of temporary render textures: which request gets a returned texture back, in
 * what state it comes, when unused ones are freed and when forgotten ones are warned of.
 * TakePooled and ReturnPooled move textures out of and into the pool, while the end of each frame
 * ages the free ones. Most tests compare references, since only identity shows whether a texture
 * was reused.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderTexturePoolTests : EngineTest
{
    /// <summary>
    /// Gives the tests a device without a window whose count of resident targets can be read. It is
    /// disposed before the base class tears down.
    /// </summary>
    private readonly HeadlessDevice _device = new(64, 64);

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AReleasedTextureComesBackForTheSameRequestAndANewOneWhileInUse()
    {
        RenderTexture a = RenderTexture.TakePooled(480, 270);
        RenderTexture b = RenderTexture.TakePooled(480, 270);
        Assert.NotSame(a, b);
        Assert.Equal((480, 270, 0, RenderTextureFormat.ARGB32), (a.width, a.height, a.depth, a.format));

        RenderTexture.ReturnPooled(a);
        // The omitted depth and format of the first request mean 0 and ARGB32, and Default
        // resolves to the same format, so this spelled-out request matches the returned texture.
        Assert.Same(a, RenderTexture.TakePooled(480, 270, 0, RenderTextureFormat.Default));

        RenderTexture.ReturnPooled(b);
        // Size, depth and format must all match.
        Assert.NotSame(b, RenderTexture.TakePooled(480, 480));
        Assert.NotSame(b, RenderTexture.TakePooled(480, 270, 24));
        Assert.NotSame(b, RenderTexture.TakePooled(480, 270, 0, RenderTextureFormat.ARGBHalf));
        // The three mismatched requests must leave b free in the pool, so the exact request still
        // finds it.
        Assert.Same(b, RenderTexture.TakePooled(480, 270));
    }

    [Fact]
    public void AReusedTextureStartsWithTheDefaultSampling()
    {
        RenderTexture a = RenderTexture.TakePooled(8, 8);
        a.filterMode = FilterMode.Point;
        a.wrapMode = TextureWrapMode.Repeat;
        RenderTexture.ReturnPooled(a);
        RenderTexture again = RenderTexture.TakePooled(8, 8);
        Assert.Same(a, again);
        Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Clamp), (again.filterMode, again.wrapMode));
    }

    [Fact]
    public void FreeTexturesAreReleasedAfterAFewUnusedFrames()
    {
        RenderTexture kept = RenderTexture.TakePooled(16, 16);
        RenderTexture freed = RenderTexture.TakePooled(32, 32);
        // A target becomes resident when it is first set on the device, so both are bound here to
        // have something to free.
        _device.SetRenderTarget(kept);
        _device.SetRenderTarget(freed);
        Assert.Equal(2, _device.residentTargets);
        RenderTexture.ReturnPooled(freed);

        // Pins the limit exactly: after FreeAfterFrames idle frames the texture still exists, and
        // one further frame releases it. The one still taken is not touched however long it goes
        // unused.
        for (int frame = 0; frame < RenderTexturePool.FreeAfterFrames; frame++)
        {
            _device.BeginFrame();
            _device.EndFrame();
        }
        Assert.True(freed.IsCreated());
        _device.BeginFrame();
        _device.EndFrame();

        Assert.False(freed.IsCreated());
        Assert.True(kept.IsCreated());
        Assert.Equal(1, _device.residentTargets);
        Assert.NotSame(freed, RenderTexture.TakePooled(32, 32));
    }

    [Fact]
    public void ReleasingATextureThatIsNotTemporaryThrows()
    {
        var own = new RenderTexture(4, 4, 0);
        Assert.Throws<ArgumentException>(() => RenderTexture.ReturnPooled(own));
        // A depth of 12 bits is refused, while the 0 used above and the 24 requested elsewhere are
        // accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 4, 12));
    }

    [Fact]
    public void TemporariesNeverGivenBackAreWarnedOfOnce()
    {
        var warnings = new List<string>();
        LogMessageHandler listen = (message, _, type) =>
        {
            if (type == ConsoleMessageKind.Warning)
                warnings.Add(message);
        };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            for (int frame = 0; frame < 100; frame++)
            {
                RenderTexture.ReturnPooled(RenderTexture.TakePooled(16, 16));
                // Each round leaves one more 32x32 texture taken, while the 16x16 one goes back.
                // The count therefore reaches 33 in the 33rd round, which warns, and the remaining
                // 67 rounds must stay silent.
                RenderTexture.TakePooled(32, 32);
                RenderTexturePool.EndFrame();
            }
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        string warning = Assert.Single(warnings);
        Assert.Contains("33 are still taken at the end of a frame (the newest 32x32)", warning);
    }
}
