/*
 * Queries the GL library directly for the context's names and limits and hands them to SystemInfo
 * in one call. Report finds the library through TryLoadGl, resolves each function with Export and
 * derives the shader level from the version text. The context must be current by then, and
 * whatever cannot be read keeps its default instead of failing.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Reads what the window's GL context runs on (vendor, renderer, version, limits, video memory where the
/// driver tells) and reports it to <see cref="SystemInfo"/>. Called on the thread that owns the context.
/// </summary>
internal static unsafe class GraphicsFacts
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;
    private const uint GlMaxTextureSize = 0x0D33, GlMaxDrawBuffers = 0x8824;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    public static void Report()
    {
        // These values are reported as they stand when no library loads or a query yields nothing.
        string vendor = "", renderer = "OpenGL", version = "OpenGL";
        int maxTexture = 4096, renderTargets = 1, memoryMb = 0;
        if (TryLoadGl(out nint gl))
        {
            var getString = (delegate* unmanaged<uint, byte*>)Export(gl, "glGetString");
            var getInteger = (delegate* unmanaged<uint, int*, void>)Export(gl, "glGetIntegerv");
            if (getString != null)
            {
                vendor = Text(getString(GlVendor)) ?? vendor;
                renderer = Text(getString(GlRenderer)) ?? renderer;
                version = Text(getString(GlVersion)) ?? version;
            }
            if (getInteger != null)
            {
                int value = 0;
                getInteger(GlMaxTextureSize, &value);
                if (value > 0)
                    maxTexture = value;
                // Reset so that a query that writes nothing cannot pass the texture size off as
                // the draw buffer count.
                value = 0;
                getInteger(GlMaxDrawBuffers, &value);
                if (value > 0)
                    renderTargets = value;
            }
            // A Mesa extension: where the export is absent or the query returns 0, video memory is
            // reported as 0.
            var queryMesa = (delegate* unmanaged<int, uint*, int>)Export(gl, "glXQueryCurrentRendererIntegerMESA");
            uint mb = 0;
            if (queryMesa != null && queryMesa(GlxRendererVideoMemoryMesa, &mb) != 0)
                memoryMb = (int)mb;
        }
        SystemInfo.SetGraphicsDevice(GraphicsApi.OpenGL, renderer, vendor, "OpenGL " + version,
            memoryMb, renderTargets, maxTexture, ShaderLevel(version));
    }

    /// <summary>The capability level of a GL version text such as "4.5 (Core Profile) Mesa 23.2.1".</summary>
    public static int ShaderLevel(string version)
    {
        // Only the text before the first space counts, so a version that starts with a word falls
        // back to 30.
        int space = version.IndexOf(' ');
        string number = space < 0 ? version : version[..space];
        string[] parts = number.Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int major) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minor))
            return 30;
        // "4.5" becomes 45 and gives 50; "3.3" becomes 33 and gives 40.
        int v = major * 10 + minor;
        return v >= 43 ? 50 : v >= 41 ? 46 : v >= 32 ? 40 : v >= 30 ? 35 : 30;
    }

    private static bool TryLoadGl(out nint handle)
    {
        // Tried in order; the first name that loads wins.
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out handle))
                return true;
        }
        handle = 0;
        return false;
    }

    /// <summary>
    /// Null for a missing function, so callers must check before calling.
    /// </summary>
    private static void* Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint address) ? (void*)address : null;

    private static string? Text(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((nint)s);
}
