namespace Engine.Rendering;

/// <summary>
/// How the drawing that follows uses the stencil buffer, for masks in the shape of a picture. Masks nest: a
/// mask at depth d grows the stencil from d - 1 to d where its picture is opaque, the graphics below it draw
/// where the stencil is d, and the mask shrinks it back when they are done.
/// </summary>
public enum StencilStep
{
    /// <summary>No stencil test.</summary>
    Off,

    /// <summary>Draws only where the stencil equals the depth.</summary>
    Inside,

    /// <summary>Raises the stencil from depth - 1 to depth under the opaque pixels drawn; the colour is drawn too.</summary>
    Grow,

    /// <summary>As <see cref="Grow"/>, without drawing the colour.</summary>
    GrowHidden,

    /// <summary>Lowers the stencil from depth to depth - 1 under the opaque pixels drawn; no colour is drawn.</summary>
    Shrink,
}
