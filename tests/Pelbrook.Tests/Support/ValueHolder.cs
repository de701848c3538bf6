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

    public static Vector3 Offset(Vector3 v, float x, float y, float z) => v + new Vector3(x, y, z);
}
