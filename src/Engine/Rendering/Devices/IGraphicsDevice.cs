using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a frame is drawn: a real window or a headless recorder. Coordinates are window pixels with the
/// origin at the top left and y down; texture coordinates count from the texture's bottom row. Textures
/// are uploaded on first use and again whenever their version changes.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    int width { get; }

    int height { get; }

    /// <summary>True when frames become pixels that <see cref="ReadPixels"/> can return.</summary>
    bool hasWindow { get; }

    /// <summary>Frames begun so far.</summary>
    int frameCount { get; }

    /// <summary>Texture uploads (first uploads and re-uploads after a change) since the device started.</summary>
    int textureUploads { get; }

    void BeginFrame();

    /// <summary>Finishes the frame's drawing; the window presents it.</summary>
    void EndFrame();

    /// <summary>The render texture being drawn into; null while drawing into the window.</summary>
    RenderTexture? target { get; }

    /// <summary>Draws into <paramref name="target"/> from now on (null: the window).</summary>
    void SetRenderTarget(RenderTexture? target);

    /// <summary>Clears the colour (and depth) of the current target.</summary>
    void Clear(Color color);

    /// <summary>Draws quads, four vertices each, sampling <paramref name="texture"/> (null: plain white).</summary>
    void DrawQuads(Texture? texture, ReadOnlySpan<Vertex> vertices);

    /// <summary>
    /// Draws quads through the first pass of <paramref name="material"/>, with <paramref name="texture"/>
    /// bound as its main texture; a null material draws as <see cref="DrawQuads(Texture?, ReadOnlySpan{Vertex})"/>.
    /// Consecutive draws with the same texture and material are batched.
    /// </summary>
    void DrawQuads(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices);

    /// <summary>One pass of a material over the whole destination (null: the window), the source as its main texture.</summary>
    void Blit(Texture source, RenderTexture? destination, Material material, int pass);

    /// <summary>
    /// Limits the drawing that follows to <paramref name="clip"/> (window pixels, y down), or lifts the
    /// limit with null. Every frame begins without one.
    /// </summary>
    void SetClip(Rect? clip);

    /// <summary>The stencil use of the drawing that follows (see <see cref="StencilStep"/>); every frame begins with it off.</summary>
    void SetStencil(StencilStep step, int depth);

    /// <summary>Draws an axis-aligned rectangle showing the <paramref name="uv"/> part of the texture.</summary>
    void DrawTexture(Texture? texture, Rect destination, Rect uv, Color color);

    /// <summary>Draws a sprite's rectangle of its texture stretched over <paramref name="destination"/>.</summary>
    void DrawSprite(Sprite sprite, Rect destination, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, int fontSize, Color color, Font? font = null);

    /// <summary>The pixels drawn so far in this frame (or the last one), as a texture.</summary>
    Texture2D ReadPixels();

    /// <summary>The pixels of a render texture, as a texture of the same size.</summary>
    Texture2D ReadPixels(RenderTexture source);

    /// <summary>Writes <see cref="ReadPixels"/> as a PNG file.</summary>
    void SaveScreenshot(string path);
}
