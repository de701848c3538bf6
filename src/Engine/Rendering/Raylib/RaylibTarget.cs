using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The framebuffer of a render texture: a colour texture of its format and, when asked for, a depth renderbuffer.</summary>
internal sealed class RaylibTarget
{
    public uint framebuffer;
    public uint color;
    public uint depth;
    public int samplerVersion = -1;

    // Multisampled drawing: its own framebuffer of renderbuffers, resolved into the texture above.
    public uint msaaFramebuffer, msaaColour, msaaDepth;
    public int samples = 1;

    /// <summary>True while what was drawn into the multisampled buffers is not in the texture yet.</summary>
    public bool unresolved;

    private const uint GlRgba8 = 0x8058, GlRgba16F = 0x881A, GlRgba32F = 0x8814, GlDepth24 = 0x81A6, GlMaxSamples = 0x8D57;

    public static RaylibTarget Create(RenderTexture texture)
    {
        PixelFormat format = texture.format switch
        {
            RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        var target = new RaylibTarget { framebuffer = Rlgl.LoadFramebuffer() };
        if (target.framebuffer == 0)
            throw new InvalidOperationException("the device cannot make a framebuffer for " + texture.name);
        if (texture.format == RenderTextureFormat.Depth)
            return CreateDepth(texture, target);
        Rlgl.EnableFramebuffer(target.framebuffer);
        unsafe
        {
            target.color = Rlgl.LoadTexture(null, texture.width, texture.height, format, 1);
        }
        Rlgl.FramebufferAttach(target.framebuffer, target.color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture.depth > 0)
        {
            target.depth = Rlgl.LoadTextureDepth(texture.width, texture.height, true);
            Rlgl.FramebufferAttach(target.framebuffer, target.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(target.framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            target.Release();
            throw new TextureRefusedException("the device cannot complete the framebuffer of " + texture.name + " (" + texture.format + ", depth " + texture.depth + ")");
        }
        if (texture.antiAliasing > 1)
            target.AddMultisampling(texture);
        return target;
    }

    // Without multisampled renderbuffers of that many samples the target draws single-sampled.
    private void AddMultisampling(RenderTexture texture)
    {
        int most = RawGl.GetInteger(GlMaxSamples);
        int wanted = Math.Min(texture.antiAliasing, most);
        if (wanted < 2)
            return;
        uint format = texture.format switch
        {
            RenderTextureFormat.ARGBHalf => GlRgba16F,
            RenderTextureFormat.ARGBFloat => GlRgba32F,
            _ => GlRgba8,
        };
        msaaFramebuffer = Rlgl.LoadFramebuffer();
        msaaColour = RawGl.MultisampleRenderbuffer(wanted, format, texture.width, texture.height);
        Rlgl.FramebufferAttach(msaaFramebuffer, msaaColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        msaaDepth = RawGl.MultisampleRenderbuffer(wanted, GlDepth24, texture.width, texture.height);
        Rlgl.FramebufferAttach(msaaFramebuffer, msaaDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (Rlgl.FramebufferComplete(msaaFramebuffer))
            samples = wanted;
        else
            ReleaseMultisampling();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies what was drawn multisampled into the texture; leaves no framebuffer bound.</summary>
    public void Resolve(RenderTexture texture)
    {
        if (!unresolved)
            return;
        unresolved = false;
        RawGl.ResolveColour(msaaFramebuffer, framebuffer, texture.width, texture.height);
    }

    private void ReleaseMultisampling()
    {
        RawGl.DeleteRenderbuffer(msaaColour);
        RawGl.DeleteRenderbuffer(msaaDepth);
        if (msaaFramebuffer != 0)
            Rlgl.UnloadFramebuffer(msaaFramebuffer);
        msaaFramebuffer = msaaColour = msaaDepth = 0;
        samples = 1;
    }

    // A sampleable depth texture alone: what is sampled (the "colour" of the target) is the depth itself.
    private static RaylibTarget CreateDepth(RenderTexture texture, RaylibTarget target)
    {
        Rlgl.EnableFramebuffer(target.framebuffer);
        target.depth = target.color = Rlgl.LoadTextureDepth(texture.width, texture.height, false);
        target.depthOnly = true;
        Rlgl.FramebufferAttach(target.framebuffer, target.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching binds the window's framebuffer again; the draw buffers belong to the one bound.
        Rlgl.EnableFramebuffer(target.framebuffer);
        RawGl.NoColourBuffers();
        bool complete = Rlgl.FramebufferComplete(target.framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            target.Release();
            throw new InvalidOperationException("the depth framebuffer of " + texture.name + " is incomplete");
        }
        return target;
    }

    /// <summary>True for a target with no colour, only a depth texture.</summary>
    public bool depthOnly;

    /// <summary>The framebuffer drawing goes into: the multisampled one when there is one.</summary>
    public RenderTexture2D AsRaylib(RenderTexture texture) => new()
    {
        Id = samples > 1 ? msaaFramebuffer : framebuffer,
        Texture = new Raylib_cs.Texture2D { Id = color, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Raylib_cs.Texture2D { Id = depth, Width = texture.width, Height = texture.height },
    };

    /// <summary>Frees the framebuffer with its attachments.</summary>
    public void Release()
    {
        ReleaseMultisampling();
        // Unloading the framebuffer also deletes the attached depth renderbuffer (or depth texture).
        if (color != 0 && !depthOnly)
            Rlgl.UnloadTexture(color);
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        framebuffer = color = depth = 0;
    }
}
