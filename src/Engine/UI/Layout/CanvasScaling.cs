using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// UI is laid out for <see cref="referenceResolution"/> and scaled to the screen: the factor blends the
/// width ratio and the height ratio (logarithmically) by <see cref="matchWidthOrHeight"/>, 0 following
/// the width and 1 the height. <see cref="ScaleMode.ConstantPixelSize"/> keeps <see cref="scaleFactor"/>.
/// </summary>
public class CanvasScaling : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, FitReference }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    protected override void OnEnable() => Apply(Screen.width, Screen.height);

    protected override void Update() => Apply(Screen.width, Screen.height);

    /// <summary>The factor for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        Vector2 reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        if (uiScaleMode == ScaleMode.FitReference)
            return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    private void Apply(int screenWidth, int screenHeight)
    {
        Canvas? canvas = FindComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas)
            return;
        float factor = ScaleFor(screenWidth, screenHeight);
        if (factor > 0f && canvas.scaleFactor != factor)
        {
            canvas.scaleFactor = factor;
            canvas.FitScreen(screenWidth, screenHeight);
        }
    }
}
