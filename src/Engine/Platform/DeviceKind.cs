namespace Engine;

/// <summary>The form of the device the player runs on.</summary>
public enum DeviceKind
{
    Unknown,
    Handset,
    Console,
    Desktop,
}

/// <summary>The graphics interface behind the device.</summary>
public enum GraphicsApi
{
    None,
    OpenGL,
    OpenGLES2,
    OpenGLES3,
    Vulkan,
    Metal,
    Direct3D11,
    Direct3D12,
}
