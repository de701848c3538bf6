namespace Kestrine;

/// <summary>
/// The terminal's line settings, saved and changed through termios: key-at-a-time reading without echo for
/// the console, and the saved settings back afterwards. Output processing and Ctrl+C stay as they were.
/// The struct differs between the C libraries: Linux has 32-bit flags and the control characters at 17,
/// macOS 64-bit flags and the control characters at 32.
/// </summary>
internal sealed unsafe class TerminalMode
{
    private const int TermiosSize = 256;
    private static readonly Layout Os = OperatingSystem.IsMacOS()
        ? new Layout(LocalFlagsAt: 24, FlagBytes: 8, ControlCharsAt: 32, VTime: 17, VMin: 16, ICanon: 0x100, Echo: 0x8)
        : new Layout(LocalFlagsAt: 12, FlagBytes: 4, ControlCharsAt: 17, VTime: 5, VMin: 6, ICanon: 0x2, Echo: 0x8);

    private readonly byte[] _saved = new byte[TermiosSize];
    private bool _haveSaved;

    /// <summary>Saves the current settings of standard input and switches to key-at-a-time without echo.</summary>
    public bool EnterKeyMode()
    {
        fixed (byte* saved = _saved)
        {
            if (LibC.tcgetattr(LibC.StdinFd, saved) != 0)
                return false;
        }
        _haveSaved = true;
        return ApplyKeyMode();
    }

    /// <summary>Puts the saved settings back; safe to call more than once.</summary>
    public void Restore()
    {
        if (_haveSaved)
            Apply(_saved);
    }

    /// <summary>Key mode again, after the process was stopped and continued.</summary>
    public void Reapply()
    {
        if (_haveSaved)
            ApplyKeyMode();
    }

    private bool ApplyKeyMode()
    {
        byte[] keyMode = (byte[])_saved.Clone();
        WriteFlags(keyMode, ReadFlags(keyMode) & ~(Os.ICanon | Os.Echo));
        keyMode[Os.ControlCharsAt + Os.VMin] = 1;
        keyMode[Os.ControlCharsAt + Os.VTime] = 0;
        return Apply(keyMode);
    }

    private static bool Apply(byte[] termios)
    {
        fixed (byte* t = termios)
            return LibC.tcsetattr(LibC.StdinFd, LibC.TCSANOW, t) == 0;
    }

    private static ulong ReadFlags(byte[] t) =>
        Os.FlagBytes == 8 ? BitConverter.ToUInt64(t, Os.LocalFlagsAt) : BitConverter.ToUInt32(t, Os.LocalFlagsAt);

    private static void WriteFlags(byte[] t, ulong flags)
    {
        if (Os.FlagBytes == 8)
            BitConverter.TryWriteBytes(t.AsSpan(Os.LocalFlagsAt, 8), flags);
        else
            BitConverter.TryWriteBytes(t.AsSpan(Os.LocalFlagsAt, 4), (uint)flags);
    }

    private readonly record struct Layout(int LocalFlagsAt, int FlagBytes, int ControlCharsAt, int VTime, int VMin,
        ulong ICanon, ulong Echo);
}
