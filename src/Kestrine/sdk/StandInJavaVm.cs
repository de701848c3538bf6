namespace Kestrine;

/// <summary>
/// The Java side of the android emulation: the engine's player class with its running activity, and nothing
/// else. Any other class, field or method fails as the Java VM would.
/// </summary>
public sealed class StandInJavaVm : IJavaVm
{
    public StandInJavaVm(StandInActivity activity) => Activity = activity;

    public StandInActivity Activity { get; }

    public IJavaClass FindClass(string className) =>
        className == SDKManager.PlayerClassName
            ? new PlayerClass(Activity)
            : throw new JavaException("java.lang.ClassNotFoundException: " + className);

    private sealed class PlayerClass : IJavaClass
    {
        private readonly StandInActivity _activity;

        public PlayerClass(StandInActivity activity) => _activity = activity;

        public string Name => SDKManager.PlayerClassName;

        public IJavaObject? GetStaticObject(string fieldName) =>
            fieldName == SDKManager.ActivityField
                ? _activity
                : throw new JavaException("java.lang.NoSuchFieldError: " + Name + "." + fieldName);
    }
}
