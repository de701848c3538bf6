using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screen points taken into a rectangle's own space through canvas scale, parent scale and rotation.</summary>
public class LayoutRectMathTests : UiFixture
{
    [Theory]
    [InlineData(1f, 0f, 400f, 300f, 0f, 0f, true)] // the centre of a centred rect is its pivot
    [InlineData(1f, 0f, 449f, 300f, 49f, 0f, true)]
    [InlineData(1f, 0f, 451f, 300f, 51f, 0f, false)]
    [InlineData(2f, 0f, 451f, 300f, 25.5f, 0f, true)] // a canvas scale of 2 halves screen distances
    [InlineData(1f, 90f, 400f, 340f, 40f, 0f, true)] // turned a quarter: screen up is local right
    public void ScreenPointsLandInTheRectanglesOwnSpace(float canvasScale, float degrees, float sx, float sy, float lx, float ly, bool inside)
    {
        CanvasObject.FindComponent<Canvas>()!.scaleFactor = canvasScale;
        var image = Add<Image>(CanvasObject, "rect", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 20), Vector2.Zero);
        image.transform.localEulerAngles = new Vector3(0, 0, degrees);
        DrawFrame();

        Assert.True(LayoutRectMath.ScreenPointToLocalPointInRectangle(image.layoutRect, new(sx, sy), null, out Vector2 local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.Equal(inside, LayoutRectMath.RectangleContainsScreenPoint(image.layoutRect, new(sx, sy)));
    }
}
