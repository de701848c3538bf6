/*
 * Gives scripts a host class whose arrays, lists and bytes cross the binding in both directions,
 * along with an export of List<int> limited to four members. Fill and ReadInto return only a
 * count; their real result is what they write into the caller's array.
 */
using System.Numerics;
using Engine;

namespace Pelbrook.Tests;

[LuaExportList]
[LuaClass(typeof(ArrayHolder), Module = "Arrays")]
[LuaClass(typeof(List<int>), Module = "Arrays", Name = "List_int", Members = new[] { "New", "Count", "Add", "Item" })]
public static partial class ArrayExports
{
}

/// <summary>Arrays, lists and bytes as properties, parameters and return values.</summary>
public class ArrayHolder
{
    public Vector3[]? points { get; set; }
    public string[]? names { get; set; }
    public int[]? numbers;
    public byte[]? data { get; set; }
    public List<int> list { get; } = new() { 4, 5 };
    public ArrayHolder[]? others { get; set; }

    public static float Sum(float[] values) => values.Sum();
    public static int Length(byte[] bytes) => bytes.Length;
    public static string[] Split(string text) => text.Split(',');
    public static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Fills the array it is given, as the engine's corner and stream reads do.</summary>
    public static int Fill(Vector3[] corners)
    {
        // Three corners become (0,0,0), (1,2,0) and (2,4,0).
        for (int i = 0; i < corners.Length; i++)
            corners[i] = new Vector3(i, i * 2, 0);
        return corners.Length;
    }

    public static int ReadInto(byte[] buffer, int count)
    {
        // A count of 3 writes the bytes of "abc" and leaves the rest alone; a count above the
        // buffer's length throws once the buffer is full.
        for (int i = 0; i < count; i++)
            buffer[i] = (byte)('a' + i);
        return count;
    }
}
