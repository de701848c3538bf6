using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Keeps raylib's own log to warnings and errors, whichever part of the engine calls raylib first.</summary>
internal static class RaylibLog
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "raylib logs every picture and font it loads unless told otherwise before the first call")]
    internal static void Quiet()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException)
        {
            // No native raylib here: nothing will log either.
        }
    }
}
