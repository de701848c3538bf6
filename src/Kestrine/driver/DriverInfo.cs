/*
 * Builds a multi-line, labelled device description from the engine's SystemInfo, which the boot
 * driver can store in its infoStr. Build reads the values at the moment of the call and turns the
 * numeric shader level into words through ShaderLevelText. Nothing is cached, so another call
 * reads the device again.
 */
using System.Text;
using Engine;

namespace Kestrine;

/// <summary>The device-information text of the boot driver.</summary>
public static class DriverInfo
{
    public static string Build()
    {
        // Printed twice below as width and height, so a limit of 4096 shows as 4096*4096.
        int maxTexture = SystemInfo.maxTextureSize;
        var sb = new StringBuilder();
        // Labels after the first carry their own leading line break, so the text neither starts
        // nor ends with one. The MB unit of a memory size sits at the start of the following
        // label, so moving or removing one of those entries must keep the unit with its number.
        sb.Append("设备名称:").Append(SystemInfo.deviceName)
          .Append("\n设备类型:").Append(SystemInfo.deviceKind)
          .Append("\n设备内存:").Append(SystemInfo.systemMemorySize)
          .Append("MB\nCPU类型:").Append(SystemInfo.processorType)
          .Append("\nCPU主频:").Append(SystemInfo.processorFrequency)
          .Append("\nCPU线程:").Append(SystemInfo.processorCount)
          .Append("\n操作系统:").Append(SystemInfo.operatingSystem)
          .Append("\n显卡类型:").Append(SystemInfo.graphicsApi)
          .Append("\n显卡版本:").Append(SystemInfo.graphicsDeviceVersion)
          .Append("\n设备显存:").Append(SystemInfo.graphicsMemorySize)
          .Append("MB\n渲染数量:").Append(SystemInfo.supportedRenderTargetCount)
          .Append("\n贴图尺寸:").Append(maxTexture).Append('*').Append(maxTexture)
          .Append("\nShader:").Append(ShaderLevelText(SystemInfo.graphicsShaderLevel));
        return sb.ToString();
    }

    /// <summary>The text of a shader level; a level outside the known table is shown by its number.</summary>
    public static string ShaderLevelText(int level) => level switch
    {
        20 => "Shader Model 2.0",
        25 => "Shader Model 2.5(DX11 feature level 9.3 feature set)",
        30 => "Shader Model 3.0",
        35 => "OpenGL ES 3.0 capabilities(Shader Model 3.0 + integers, texture arrays, instancing)",
        40 => "Shader Model 4.0(DX10.0)",
        45 => "Metal / OpenGL ES 3.1 capabilities(Shader Model 3.5 + compute shaders)",
        46 => "OpenGL 4.1 capabilities(Shader Model 4.0 + tessellation)",
        50 => "Shader Model 5.0(DX11.0)",
        _ => "Shader level " + level,
    };
}
