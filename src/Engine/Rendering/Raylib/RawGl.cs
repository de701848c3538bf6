using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// GL entry points that rlgl does not wrap, straight from libGL: a depth-only clear, the depth compare
/// function, and indexed triangles with 32-bit indices (rlgl draws 16-bit ones only). Callers flush rlgl's
/// batch first, since these act on the state at once.
/// </summary>
internal static unsafe class RawGl
{
    private const uint DepthBufferBit = 0x100;
    private const uint Triangles = 0x0004, UnsignedInt = 0x1405;
    private const uint Never = 0x0200;

    private static nint _library;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, void> _depthFunc;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, void> _drawBuffer, _readBuffer;

    public static void ClearDepth()
    {
        if (_clear == null)
            _clear = (delegate* unmanaged<uint, void>)Export("glClear");
        _clear(DepthBufferBit);
    }

    /// <summary>The depth test of the fragments that follow; the depth test itself must be enabled.</summary>
    public static void DepthFunc(CompareFunction function)
    {
        if (_depthFunc == null)
            _depthFunc = (delegate* unmanaged<uint, void>)Export("glDepthFunc");
        // GL numbers its eight functions in the same order from GL_NEVER up.
        uint gl = function is >= CompareFunction.Never and <= CompareFunction.Always ? Never + (uint)(function - CompareFunction.Never) : Never + 7;
        _depthFunc(gl);
    }

    /// <summary>Triangles from the bound vertex array and its 32-bit index buffer.</summary>
    public static void DrawTriangles(int indexCount)
    {
        if (_drawElements == null)
            _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Export("glDrawElements");
        _drawElements(Triangles, indexCount, UnsignedInt, null);
    }

    /// <summary>The bound framebuffer draws and reads no colour (a depth-only target).</summary>
    public static void NoColourBuffers()
    {
        if (_drawBuffer == null)
        {
            _drawBuffer = (delegate* unmanaged<uint, void>)Export("glDrawBuffer");
            _readBuffer = (delegate* unmanaged<uint, void>)Export("glReadBuffer");
        }
        _drawBuffer(0);
        _readBuffer(0);
    }

    private static nint Export(string name)
    {
        if (_library == 0)
            _library = NativeLibrary.Load("libGL.so.1");
        return NativeLibrary.GetExport(_library, name);
    }
}
