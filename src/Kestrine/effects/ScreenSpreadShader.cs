using Engine;

namespace Kestrine;

/// <summary>
/// Hands its shader to <see cref="ScreenSpread.setup"/> when it wakes, so that a scene can place the spread
/// on a camera with no script involved: put it on the camera before the spread, which needs the shader
/// by the time it starts.
/// </summary>
public class ScreenSpreadShader : Behaviour
{
    public Shader? shader;

    protected override void Awake()
    {
        if (shader != null)
            ScreenSpread.setup(shader);
    }
}
