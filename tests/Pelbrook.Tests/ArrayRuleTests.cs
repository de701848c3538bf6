namespace Pelbrook.Tests;

/// <summary>
/// One rule for every member kind: host arrays reach scripts as 1-based tables, plain tables are taken where the
/// host takes an array (and filled back after a call), bytes cross as strings, lists stay host objects.
/// </summary>
public sealed class ArrayRuleTests : LuaTest
{
    public ArrayRuleTests()
    {
        ArrayExports.Register(Lua);
        Lua.SetGlobal("h", new ArrayHolder());
    }

    [Theory]
    // properties: a table in, a table out
    [InlineData("h.points = { Vector3.New(1, 2, 3), Vector3.New(4, 5, 6) } local p = h.points return #p .. ' ' .. tostring(p[2].y)", "2 5")]
    [InlineData("h.names = { 'a', 'b' } local n = h.names return type(n) .. ' ' .. table.concat(n, '+')", "table a+b")]
    [InlineData("h.numbers = { 7, 8, 9 } local s = 0 for _, v in ipairs(h.numbers) do s = s + v end return tostring(s)", "24")]
    [InlineData("h.others = { h } return tostring(rawequal(h.others[1], h))", "true")]
    [InlineData("h.points = nil return tostring(h.points)", "nil")]
    // parameters and return values
    [InlineData("return tostring(Arrays.ArrayHolder.Sum({ 1.5, 2.5, 3 }))", "7")]
    [InlineData("local t = Arrays.ArrayHolder.Split('x,y,z') return #t .. t[1] .. t[3]", "3xz")]
    // bytes: strings both ways, a table of byte values taken too
    [InlineData("h.data = 'a\\0b' local d = h.data return type(d) .. ' ' .. #d", "string 3")]
    [InlineData("return Arrays.ArrayHolder.Utf8('汉')", "汉")]
    [InlineData("return tostring(Arrays.ArrayHolder.Length('four') + Arrays.ArrayHolder.Length({ 1, 2 }))", "6")]
    // methods that fill the array they are given fill the table
    [InlineData("local c = { Vector3.New(0, 0, 0), Vector3.New(0, 0, 0) } Arrays.ArrayHolder.Fill(c) return tostring(c[2].y)", "2")]
    [InlineData("local b = { 0, 0, 0 } Arrays.ArrayHolder.ReadInto(b, 3) return string.char(b[1], b[2], b[3])", "abc")]
    // lists stay host objects, indexed from 0
    [InlineData("local l = h.list return type(l) .. ' ' .. l.Count .. ' ' .. l[0]", "userdata 2 4")]
    public void Every_member_kind_follows_the_rule(string chunk, string expected) => Assert.Equal(expected, Eval<string>(chunk));

    [Theory]
    [InlineData("h.points = { Vector3.New(1, 2, 3), 'oops' }", "Arrays.ArrayHolder.points: element 2 is a string, not a Vector3")]
    [InlineData("Arrays.ArrayHolder.Sum({ 1, true })", "Arrays.ArrayHolder.Sum, argument 1: element 2 is a boolean, not a number")]
    [InlineData("Arrays.ArrayHolder.Length({ 1, 300 })", "Arrays.ArrayHolder.Length, argument 1: element 2 is not a byte")]
    public void A_bad_element_fails_with_the_member_and_the_element_named(string chunk, string expected)
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoString(chunk));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_table_with_a_metatable_is_a_value_not_an_array()
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoString("h.points = Vector3.New(1, 2, 3)"));
        Assert.Contains("invalid value for property: Arrays.ArrayHolder.points", e.Message);
    }
}
