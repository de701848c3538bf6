using System.Numerics;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>Puts a widget on a canvas at a corner and size in canvas pixels, counted from the bottom-left.</summary>
internal static class UiPlace
{
    public static T Place<T>(SceneObject parent, string name, Vector2 corner, Vector2 size) where T : Component, new() =>
        Place(parent, name, corner, size).AttachComponent<T>();

    public static SceneObject Place(SceneObject parent, string name, Vector2 corner, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(LayoutRect));
        obj.transform.SetParent(parent.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeOffset = size;
        rt.anchorOffset = corner;
        return obj;
    }
}
