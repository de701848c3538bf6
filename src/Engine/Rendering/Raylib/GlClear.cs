using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>glClear straight from libGL: rlgl only clears colour and depth together.</summary>
internal static unsafe class GlClear
{
    private const uint DepthBufferBit = 0x100;
    private static delegate* unmanaged<uint, void> _clear;

    public static void Depth()
    {
        if (_clear == null)
            _clear = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glClear");
        _clear(DepthBufferBit);
    }
}
