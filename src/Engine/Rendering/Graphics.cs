using Engine.Rendering;

namespace Engine;

/// <summary>
/// Drawing outside the frame's camera and UI order: full-screen blits from one texture into a render
/// texture or the window. The device is the window's or the headless recorder, whichever is open.
/// </summary>
public static class Graphics
{
    private static Material? _copy;

    /// <summary>The open device, or null before one opens.</summary>
    internal static GraphicsDevice? device { get; private set; }

    internal static void Attach(GraphicsDevice d)
    {
        device = d;
        _copy = null;
    }

    internal static void Detach(GraphicsDevice d)
    {
        if (ReferenceEquals(device, d))
        {
            device = null;
            _copy = null;
        }
    }

    internal static GraphicsDevice RequireDevice() =>
        device ?? throw new InvalidOperationException("no graphics device is open (open a window or a headless device first)");

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the window).</summary>
    public static void Blit(Texture source, RenderTexture? destination) =>
        Blit(source, destination, _copy ??= new Material(Shader.Find(BuiltinShaders.CopyName)!), 0);

    /// <summary>Draws <paramref name="source"/> into the window through a material.</summary>
    public static void Blit(Texture source, Material material, int pass = -1) => Blit(source, null, material, pass);

    /// <summary>
    /// Draws a quad over the whole of <paramref name="destination"/> (null: the window) through
    /// <paramref name="material"/>'s pass, with the source bound as the main texture; pass -1 draws every
    /// pass in order. The destination becomes the active render target.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        GraphicsDevice d = RequireDevice();
        if (pass >= material.passCount)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, "shader " + material.shader.name + " has " + material.passCount + " passes");
        if (pass < 0)
        {
            for (int p = 0; p < material.passCount; p++)
                d.Blit(source, destination, material, p);
        }
        else
            d.Blit(source, destination, material, pass);
    }
}
