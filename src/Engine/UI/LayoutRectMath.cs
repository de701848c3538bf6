using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and layout rectangles. Overlay canvases
/// sit in screen space, so the camera argument is accepted for the widgets' calls and may be null.
/// </summary>
public static class LayoutRectMath
{
    /// <summary>The screen point in <paramref name="rect"/>'s local space (its pivot at the origin); false when the rectangle is scaled to nothing.</summary>
    public static bool ScreenPointToLocalPointInRectangle(LayoutRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out Matrix4x4 toLocal))
        {
            localPoint = default;
            return false;
        }
        Vector3 p = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (left and bottom edges included).</summary>
    public static bool RectangleContainsScreenPoint(LayoutRect rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.rect.Contains(local);
}
