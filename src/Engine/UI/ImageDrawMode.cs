namespace Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over the rectangle.</summary>
public enum ImageDrawMode
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Stretched,

    /// <summary>
    /// The sprite cut at its border into nine pieces: corners at their pixel size, edges stretched along their
    /// side, the centre stretched both ways. A sprite without a border is drawn stretched.
    /// </summary>
    NineSlice,
}
