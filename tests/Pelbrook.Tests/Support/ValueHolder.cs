using System.Numerics;
using Engine;

namespace Pelbrook.Tests;

[LuaExportList]
[LuaClass(typeof(ValueHolder), Module = "Values")]
public static partial class ValueExports
{
}

/// <summary>Properties and functions of every value type the base script defines.</summary>
public class ValueHolder
{
    public Vector2 flat { get; set; }
    public Vector3 position { get; set; }
    public Vector4 plane { get; set; }
    public Quaternion rotation { get; set; }
    public Color tint { get; set; }

    /// <summary>Asks a script for the value: host code that calls into Lua from inside a value getter.</summary>
    public LuaFunction? source { get; set; }

    public Vector3 fromScript => source!.InvokeResult<Vector3>();

    public Vector3 broken => throw new InvalidOperationException("no position here");

    public static Vector3 Offset(Vector3 v, float x, float y, float z) => v + new Vector3(x, y, z);
}
