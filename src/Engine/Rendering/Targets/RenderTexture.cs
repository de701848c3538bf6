// Targets: render textures and the temporary pool that image effects draw through.

using Engine.Rendering;

namespace Engine;

/// <summary>
/// A texture the device draws into: a colour buffer of <see cref="format"/> and, when
/// <see cref="depth"/> is 16 or 24 (8 counts as 16), a depth buffer. Its device copy is made on
/// <see cref="Create"/> or on first use and freed by <see cref="Release"/>. Like every texture it counts rows
/// from the bottom. <see cref="TakePooled"/> lends pooled ones for work within a frame.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (depth is not (0 or 8 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "a depth buffer has 0, 16 or 24 bits");
        RenderTextureFormat colour = format == RenderTextureFormat.Default ? RenderTextureFormat.ARGB32 : format;
        int colourBytes = colour switch { RenderTextureFormat.ARGBHalf => 8, RenderTextureFormat.ARGBFloat => 16, _ => 4 };
        TextureLimits.Check("a render texture", width, height, colourBytes + (depth > 0 ? 4 : 0));
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = colour;
        name = "RenderTexture " + width + "x" + height;
    }

    /// <summary>Bits of the depth buffer asked for; 0 means none.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>
    /// Samples per pixel while it is drawn into (1: none); what is drawn is resolved into the texture when
    /// drawing moves elsewhere. Takes effect when the device copy is made; the device gives at most what its
    /// hardware offers.
    /// </summary>
    public int antiAliasing { get; set; } = 1;

    /// <summary>The device's objects for this target while created (owned by that device).</summary>
    internal object? deviceTarget { get; set; }

    internal GraphicsDevice? createdOn { get; set; }

    /// <summary>The target drawn into; null is the window. Setting it switches the device's target.</summary>
    public static RenderTexture? active
    {
        get => Graphics.device?.target;
        set => Graphics.RequireDevice().SetRenderTarget(value);
    }

    public bool IsCreated() => deviceTarget != null && createdOn != null && !createdOn.isDisposed;

    /// <summary>Makes the device copy now (it is otherwise made on first use). False without a device.</summary>
    public bool Create()
    {
        GraphicsDevice? device = Graphics.device;
        if (device == null)
            return false;
        device.CreateTarget(this);
        return IsCreated();
    }

    /// <summary>Frees the device copy; the texture can be created again.</summary>
    public void Release()
    {
        if (createdOn is { isDisposed: false } device)
            device.ReleaseTarget(this);
        deviceTarget = null;
        createdOn = null;
    }

    /// <summary>Says the old contents are not needed: the next drawing into it need not keep them.</summary>
    public void DiscardContents() => Graphics.device?.DiscardContents(this);

    public static RenderTexture TakePooled(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default, int antiAliasing = 1) =>
        RenderTexturePool.Get(width, height, depthBuffer, format, antiAliasing);

    public static void ReturnPooled(RenderTexture temp) => RenderTexturePool.Release(temp);
}
