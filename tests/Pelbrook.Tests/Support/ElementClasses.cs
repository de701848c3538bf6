using System.Numerics;

namespace Pelbrook.Tests;

/// <summary>Host lists whose elements scripts read and write by a 0-based index.</summary>
[LuaExportList]
[LuaClass(typeof(List<Vector2>), Module = "Lists", Name = "List_Vector2", Members = new[] { "New", "Count", "Add", "Item" })]
[LuaClass(typeof(Shelf), Module = "Lists")]
public static partial class ElementExports
{
}

/// <summary>A class with its own indexer and ordinary members, exported whole.</summary>
public class Shelf
{
    private readonly string[] _slots = { "a", "b", "c" };

    public string label = "shelf";

    public int Size => _slots.Length;

    public string this[int slot]
    {
        get => _slots[slot];
        set => _slots[slot] = value;
    }
}
