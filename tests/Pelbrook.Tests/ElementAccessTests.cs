/*
 * Checks that a number key on a host list or indexer class reads and writes its elements, counting
 * from zero as in C# and not from one as in Lua. The constructor registers the exports and
 * publishes one list and one shelf as globals, which the chunks then use. Writes are verified on
 * the C# objects themselves, and bad indexes by the full Lua error text.
 */
using System.Numerics;

namespace Pelbrook.Tests;

/// <summary>Scripts index host lists and indexer classes with a number: list[0], list:get_Item(0), list[0] = v.</summary>
public sealed class ElementAccessTests : LuaTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so elements added or
    /// overwritten by one chunk do not show up in the next.
    /// </summary>
    private readonly List<Vector2> _positions = new() { new Vector2(1, 2), new Vector2(3, 4) };
    private readonly Shelf _shelf = new();

    public ElementAccessTests()
    {
        ElementExports.Register(Lua);
        Lua.SetGlobal("positions", _positions);
        Lua.SetGlobal("shelf", _shelf);
    }

    /// <summary>
    /// In the Add case the new vector becomes element 2 of the list, so Count is 3 and
    /// positions[2].x is 5.
    /// </summary>
    [Theory]
    [InlineData("local p = positions[0] return p.x .. ',' .. p.y", "1,2")]
    [InlineData("local p = positions:get_Item(1) return p.x .. ',' .. p.y", "3,4")]
    [InlineData("return shelf[2] .. shelf:get_Item(0)", "ca")]
    // Number keys do not hide members: names still reach properties, fields and methods.
    [InlineData("positions:Add(Vector2.New(5, 6)) return positions.Count .. ',' .. positions[2].x", "3,5")]
    [InlineData("return shelf.label .. shelf.Size .. tostring(shelf.nothing)", "shelf3nil")]
    public void Elements_read_by_a_zero_based_index(string chunk, string expected)
    {
        Assert.Equal(expected, Eval<string>(chunk));
    }

    [Fact]
    public void Elements_written_by_index_reach_the_host_object()
    {
        Lua.DoString("positions[1] = Vector2.New(7, 8) positions:set_Item(0, Vector2.New(-1, 0)) shelf[1] = 'z'");
        Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(7, 8) }, _positions);
        Assert.Equal("z", _shelf[1]);
    }

    /// <summary>
    /// The list holds two elements, so 2 is the first index past its end; for the shelf of size 3
    /// it is 3. positions[0] = 'text' has a valid index and fails on the value's type, with the
    /// same message.
    /// </summary>
    [Theory]
    [InlineData("return positions[2]", ":1: invalid arguments to method: Lists.List_Vector2.get_Item")]
    [InlineData("return positions[-1]", ":1: invalid arguments to method: Lists.List_Vector2.get_Item")]
    [InlineData("positions[5] = Vector2.New(0, 0)", ":1: invalid arguments to method: Lists.List_Vector2.set_Item")]
    [InlineData("local p = positions:get_Item(9)", ":1: invalid arguments to method: Lists.List_Vector2.get_Item")]
    [InlineData("positions[0] = 'text'", ":1: invalid arguments to method: Lists.List_Vector2.set_Item")]
    [InlineData("return shelf[3]", ":1: invalid arguments to method: Lists.Shelf.get_Item")]
    public void Bad_indexes_raise_invalid_arguments_at_the_script_line(string chunk, string message)
    {
        // Equality instead of EndsWith also proves that nothing stands between the position and
        // the message.
        Assert.Equal("[string \"LuaState.cs\"]" + message, ErrorOf(chunk));
    }
}
