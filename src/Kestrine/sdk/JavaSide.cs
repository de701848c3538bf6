namespace Kestrine;

// The Android Java side as the SDK bridge reaches it: a class handle found by name, a static field read on it,
// and one instance method call. A phone build implements these over the Java VM; the android emulation on
// this machine uses StandInJavaVm.

/// <summary>The Java VM of the running application.</summary>
public interface IJavaVm
{
    /// <summary>A handle on the Java class of that fully qualified name; throws <see cref="JavaException"/> when there is none.</summary>
    IJavaClass FindClass(string className);
}

/// <summary>A handle on a Java class.</summary>
public interface IJavaClass
{
    string Name { get; }

    /// <summary>The object held by a static field; throws <see cref="JavaException"/> when there is no such field.</summary>
    IJavaObject? GetStaticObject(string fieldName);
}

/// <summary>A handle on a Java object.</summary>
public interface IJavaObject
{
    /// <summary>
    /// Calls the public method <c>String methodName(int, String)</c> and waits for it; null when it returns null.
    /// Throws <see cref="JavaException"/> when the method is missing or the Java code throws.
    /// </summary>
    string? CallString(string methodName, int code, string data);
}

/// <summary>A failure on the Java side (a missing class, field or method, or an exception the Java code threw).</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
}
