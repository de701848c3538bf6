namespace Engine;

/// <summary>
/// A component of a camera's object that draws over the scene after the camera's renderers and before
/// its image effects, into the camera's target (GL lines, for example).
/// </summary>
public interface IPostRender
{
    void OnPostRender();
}
