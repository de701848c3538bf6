namespace Kestrine;

/// <summary>Where the host finds the application's Java VM.</summary>
public static class JavaBridge
{
    /// <summary>
    /// The Java side that android builds talk to. Nothing on this machine runs a Java VM, so it starts as the
    /// stand-in; a phone build (or a test) puts its own in place before the SDK bridge is created.
    /// </summary>
    public static IJavaVm vm { get; set; } = new StandInJavaVm(new StandInActivity());
}
