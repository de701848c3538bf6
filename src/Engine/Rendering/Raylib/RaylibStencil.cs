using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The stencil buffer for picture masks, through GL calls rlgl does not wrap. The window's framebuffer has
/// 8 stencil bits; the stencil is cleared the first time a frame writes it. While a mask writes, quads
/// without a material draw with a program that drops transparent pixels, so that only the opaque part of
/// the picture marks the stencil.
/// </summary>
internal static unsafe class RaylibStencil
{
    private const uint StencilTest = 0x0B90, StencilBufferBit = 0x0400;
    private const uint Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02, Decrement = 0x1E03;

    private const string DropTransparent = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;

    private static delegate* unmanaged<uint, void> _enable, _disable, _clear;
    private static delegate* unmanaged<uint, int, uint, void> _func;
    private static delegate* unmanaged<uint, uint, uint, void> _op;
    private static delegate* unmanaged<uint, void> _writeMask;
    private static delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    private static delegate* unmanaged<int, void> _clearValue;
    private static Raylib_cs.Shader _program;
    private static int _clearedFrame = -1;

    /// <summary>True while the stencil is being written: quads then draw through <see cref="UseWriteProgram"/>.</summary>
    public static bool writing { get; private set; }

    /// <summary>Applies <paramref name="step"/>; the caller has drawn what was queued under the previous one.</summary>
    public static void Apply(StencilStep step, int depth, int frame)
    {
        Load();
        writing = step is StencilStep.Grow or StencilStep.GrowHidden or StencilStep.Shrink;
        if (step == StencilStep.Off)
        {
            _disable(StencilTest);
            _colorMask(1, 1, 1, 1);
            return;
        }
        if (writing && _clearedFrame != frame)
        {
            _clearedFrame = frame;
            _writeMask(0xFF);
            _clearValue(0);
            _clear(StencilBufferBit);
        }
        _enable(StencilTest);
        switch (step)
        {
            case StencilStep.Inside:
                _func(Equal, depth, 0xFF);
                _op(Keep, Keep, Keep);
                _writeMask(0);
                _colorMask(1, 1, 1, 1);
                break;
            case StencilStep.Grow:
            case StencilStep.GrowHidden:
                _func(Equal, depth - 1, 0xFF);
                _op(Keep, Keep, Increment);
                _writeMask(0xFF);
                byte show = step == StencilStep.Grow ? (byte)1 : (byte)0;
                _colorMask(show, show, show, show);
                break;
            case StencilStep.Shrink:
                _func(Equal, depth, 0xFF);
                _op(Keep, Keep, Decrement);
                _writeMask(0xFF);
                _colorMask(0, 0, 0, 0);
                break;
        }
    }

    /// <summary>Makes the quads that follow drop their transparent pixels.</summary>
    public static void UseWriteProgram(RaylibQuads quads)
    {
        if (_program.Id == 0)
        {
            _program = Raylib.LoadShaderFromMemory(null, DropTransparent);
            if (_program.Id == 0 || _program.Id == Rlgl.GetShaderIdDefault())
            {
                // Without it the mask marks its whole rectangle: still a mask, only not shaped.
                ConsoleLog.LogWarning("the mask program did not compile; picture masks clip to their rectangles");
                _program.Id = Rlgl.GetShaderIdDefault();
                _program.Locs = Rlgl.GetShaderLocsDefault();
            }
        }
        quads.UseProgram(_program.Id, _program.Locs);
    }

    private static void Load()
    {
        if (_enable != null)
            return;
        _enable = (delegate* unmanaged<uint, void>)RawGl.Export("glEnable");
        _disable = (delegate* unmanaged<uint, void>)RawGl.Export("glDisable");
        _clear = (delegate* unmanaged<uint, void>)RawGl.Export("glClear");
        _func = (delegate* unmanaged<uint, int, uint, void>)RawGl.Export("glStencilFunc");
        _op = (delegate* unmanaged<uint, uint, uint, void>)RawGl.Export("glStencilOp");
        _writeMask = (delegate* unmanaged<uint, void>)RawGl.Export("glStencilMask");
        _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)RawGl.Export("glColorMask");
        _clearValue = (delegate* unmanaged<int, void>)RawGl.Export("glClearStencil");
    }
}
