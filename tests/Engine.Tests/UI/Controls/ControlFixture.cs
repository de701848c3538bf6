using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>Controls placed by their bottom-left corner in screen pixels on the fixture's canvas, each on an image.</summary>
public abstract class ControlFixture : PointerFixture
{
    protected T Control<T>(string name, Vector2 corner, Vector2 size, SceneObject? parent = null) where T : Component, new()
    {
        Image back = Box(parent ?? CanvasObject, name, corner, size, handler: false);
        return back.sceneObject.AttachComponent<T>();
    }

    /// <summary>A child stretched over its parent, with a component.</summary>
    protected static T Child<T>(Component parent, string name) where T : Component, new() => Stretch<T>(parent.sceneObject, name);

    /// <summary>One frame with keys pressed in it (key names as in input scripts) and released in the next.</summary>
    protected void Keys(params string[] keys)
    {
        string down = string.Join("; ", keys.Select(k => "key " + k + " down"));
        string up = string.Join("; ", keys.Select(k => "key " + k + " up"));
        Play(down, up);
    }
}
