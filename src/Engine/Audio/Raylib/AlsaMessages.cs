using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Keeps ALSA's own error lines off standard error while raylib looks for a device: on a machine without a
/// sound card each attempt prints some thirty lines, where the mixer's one log line says what happened.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _done;

    public static void Quiet()
    {
        if (_done)
            return;
        _done = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint library))
            return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Drop);
    }

    // ALSA calls this with a printf format and its arguments, which are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
