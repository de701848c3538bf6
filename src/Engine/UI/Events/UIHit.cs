using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic under a screen point, as found by <see cref="UIRaycaster"/>.</summary>
public struct UIHit
{
    public Graphic? graphic;

    /// <summary>Position in drawing order over all canvases: higher lies on top.</summary>
    public int depth;

    /// <summary>Sorting order of the root canvas the graphic is drawn on.</summary>
    public int sortingOrder;

    public Vector2 screenPosition;

    /// <summary>Distance from the camera along the ray; 0 on overlay canvases.</summary>
    public float distance;

    public readonly SceneObject? sceneObject => graphic?.sceneObject;

    public readonly bool isValid => graphic != null;

    public override readonly string ToString() => isValid ? sceneObject!.name + " @" + depth : "(none)";
}
