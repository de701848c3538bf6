namespace Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>The graphics interface behind the device.</summary>
public enum GraphicsDeviceType
{
    Null,
    OpenGLCore,
    OpenGLES2,
    OpenGLES3,
    Vulkan,
    Metal,
    Direct3D11,
    Direct3D12,
}
