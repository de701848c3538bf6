namespace Engine;

/// <summary>
/// A component on a camera's object that receives the camera's picture after it rendered and writes the
/// final picture: <paramref name="source"/> holds what the camera (or the effect before this one) drew;
/// the effect draws into <paramref name="destination"/>, null being the window. Effects run in component order
/// while enabled.
/// </summary>
public interface IImageEffect
{
    void OnFrameImage(RenderTexture source, RenderTexture? destination);
}
