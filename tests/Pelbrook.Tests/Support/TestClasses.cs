/*
 * Supplies the host types that the shared test export list offers to scripts, with results simple
 * enough to predict by hand. Counter covers constants, fields, properties, overloads, value types,
 * delegates and exceptions, while Probe and SpecialProbe are components living on scene objects.
 * StateCloser and Gate are steered by host code, which assigns the state or opens the gate that a
 * script then acts on. Static members such as Counter.stored and StateCloser.State belong to the
 * process, so they can outlast the Lua state that set them.
 */
using System.Numerics;
using Engine;

namespace Pelbrook.Tests;

public enum Shade
{
    Light = 1,
    Dark = 7,
}

/// <summary>A plain host class with every kind of member the export list handles.</summary>
public class Counter
{
    public const bool Enabled = true;
    public const bool Disabled = false;
    public const int Limit = 30;
    public const string Label = "counter";

    private int _secret;

    public Counter() { }

    public Counter(int value) => this.value = value;

    public Counter(string name, int value)
    {
        this.name = name;
        this.value = value;
    }

    public int value { get; set; }
    public string name = "";
    public readonly int created = 1;
    public int doubled => value * 2;

    /// <summary>
    /// Write-only, so a script can confirm an assignment only through Secret().
    /// </summary>
    public int secret
    {
        set => _secret = value;
    }

    public int Secret() => _secret;

    private int _limited;

    public int limited
    {
        get => _limited;
        // A negative value throws before the assignment happens, so the earlier value stays.
        set => _limited = value >= 0 ? value : throw new InvalidOperationException("limited must not be negative");
    }

    public static int Length(string text) => text.Length;

    public static int instances { get; set; }
    public static string Version => "1.2";

    public int Add(int n) => value += n;

    /// <summary>
    /// These overloads differ by argument type and, in the last one, by count; each result starts
    /// with a word that tells which was picked.
    /// </summary>
    public string Describe(int n) => "int " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(Counter c) => "counter " + c.value;
    public string Describe(int a, int b) => "two " + (a + b);

    public static double Sum(double a, double b) => a + b;

    public static string Join(string separator, params object[] parts) => string.Join(separator, parts);

    public static long Big(long a) => a * 1000;

    public static Vector3 Scale(Vector3 v, float s) => v * s;

    public static Color Tint(Color c) => new(c.r / 2, c.g / 2, c.b / 2, c.a);

    /// <summary>
    /// Every value except Light gives Light, including numbers the enum does not name.
    /// </summary>
    public static Shade Darker(Shade s) => s == Shade.Light ? Shade.Dark : Shade.Light;

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static int CallBack(Func<int, bool> test, int value) => test(value) ? 1 : 0;

    public static Action<int>? stored;

    /// <summary>
    /// Keeps the delegate after the call returns, so host code can invoke it later; a second call
    /// replaces the first.
    /// </summary>
    public static void Store(Action<int> action) => stored = action;

    /// <summary>
    /// A missing key gives the text "nil" rather than a null string.
    /// </summary>
    public static string Field(LuaTable table, string key) => table[key]?.ToString() ?? "nil";

    /// <summary>
    /// Passes an int, a float and a string after one another, so a single call shows how each
    /// reaches the script.
    /// </summary>
    public static object?[] Invoke(LuaFunction f, int a) => f.Call(a, 1.5f, "x");

    public static Counter Same(Counter c) => c;

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion Euler(Vector3 degrees) => EulerAngles.ToQuaternion(degrees);

    public override string ToString() => "Counter(" + value + ")";
}

/// <summary>A component with members; its subclass is registered before it to show the class chain.</summary>
public class Probe : Behaviour
{
    public string label = "probe";
    public int hits { get; set; }
    public System.Numerics.Vector3 spot { get; set; }

    public int Hit() => ++hits;

    public static Probe Make(string name) => new SceneObject(name).AttachComponent<Probe>();

    /// <summary>
    /// Destroys the component itself; the scene object is not what is passed.
    /// </summary>
    public void Kill() => SceneObject.Destroy(this);
}

public class SpecialProbe : Probe
{
    public string Special() => "special " + label;
}

/// <summary>A static class: statics only, no New.</summary>
public static class Numbers
{
    public static int Twice(int n) => n * 2;

    public static int counter { get; set; }
}

/// <summary>Closes a state from a script, as a host object that owns the state does when it is destroyed.</summary>
public static class StateCloser
{
    internal static LuaState? State;

    /// <summary>
    /// Does nothing while no state has been assigned.
    /// </summary>
    public static void Close() => State?.Close();
}

/// <summary>A custom engine wait the coroutine tests release by hand.</summary>
public sealed class Gate : CustomWait
{
    public bool open;

    public override bool KeepWaiting => !open;
}
