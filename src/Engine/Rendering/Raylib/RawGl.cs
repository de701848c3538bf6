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
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindRenderbuffer, _bindFramebuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;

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

    /// <summary>An integer of the context's state (glGetIntegerv).</summary>
    public static int GetInteger(uint name)
    {
        if (_getIntegerv == null)
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");
        int value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>A renderbuffer of <paramref name="samples"/> samples per pixel in a sized internal format.</summary>
    public static uint MultisampleRenderbuffer(int samples, uint internalFormat, int width, int height)
    {
        if (_genRenderbuffers == null)
        {
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Export("glRenderbufferStorageMultisample");
        }
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, internalFormat, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && _deleteRenderbuffers != null)
            _deleteRenderbuffers(1, &id);
    }

    /// <summary>Copies the colour of one framebuffer into another of the same size (a multisample resolve); leaves none bound.</summary>
    public static void ResolveColour(uint from, uint to, int width, int height)
    {
        if (_blitFramebuffer == null)
        {
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Export("glBlitFramebuffer");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindFramebuffer");
        }
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    private const uint Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColourBufferBit = 0x4000, Nearest = 0x2600;

    internal static nint Export(string name)
    {
        if (_library == 0)
            _library = NativeLibrary.Load("libGL.so.1");
        return NativeLibrary.GetExport(_library, name);
    }
}
