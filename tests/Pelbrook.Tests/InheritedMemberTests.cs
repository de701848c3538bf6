namespace Pelbrook.Tests;

/// <summary>How instances and class tables of a deep class chain find members declared up the chain.</summary>
public sealed class InheritedMemberTests : LuaTest
{
    public InheritedMemberTests()
    {
        ChainExports.Register(Lua);
        Level2.tag = "static tag";
        Lua.SetGlobal("w", new Level4());
    }

    [Theory]
    [InlineData("return w.own", "own")]
    [InlineData("return w.label", "root label")]
    [InlineData("return w.tag", "10")]
    [InlineData("w.tag = 12 return w.tag", "12")]
    [InlineData("w.label = 'changed' return w.label", "changed")]
    [InlineData("return w:Describe()", "described at the root")]
    [InlineData("return w.size", "3")]
    // The nearest declaration wins: Level2 hides the root's title and Kind.
    [InlineData("return w.title .. '|' .. w:Kind()", "middle title|middle kind")]
    // A static of the same name as an instance property: the class table sees the static, instances the property.
    [InlineData("return Chain.Level4.tag .. '|' .. w.tag .. '|' .. tostring(Chain.Level1.tag)", "static tag|10|nil")]
    [InlineData("Chain.Level4.tag = 'set' return Chain.Level2.tag .. '|' .. w.tag", "set|10")]
    [InlineData("return Chain.Level4.Total(2, 3) .. '|' .. w.Total(4, 5)", "5|9")]
    public void Members_up_the_chain_read_write_and_call_from_the_deepest_class(string chunk, string expected)
    {
        object? result = Lua.DoString(chunk)[0];
        Assert.Equal(expected, Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture) ?? "nil");
    }

    [Fact]
    public void Writes_reach_the_host_object_through_the_chain()
    {
        var w = new Level4();
        Lua.SetGlobal("x", w);
        Lua.DoString("x.secret = 41 x.tag = 7 x.label = 'x'");
        Assert.Equal((41, 7, "x"), (w.written, ((Level0)w).tag, w.label));
    }

    [Theory]
    [InlineData("return w.secret", "Chain.Level0.secret is write-only")]
    [InlineData("w.size = 4", "Chain.Level0.size is read-only")]
    [InlineData("w.title = 'x'", "Chain.Level2.title is read-only")]
    [InlineData("w.nothing = 1", "field or property nothing does not exist in Chain.Level4")]
    public void Misuse_up_the_chain_names_the_class_that_declares_the_member(string chunk, string message)
    {
        Assert.EndsWith(message, ErrorOf(chunk));
    }

    [Fact]
    public void Unknown_names_read_as_nil_at_every_depth()
    {
        Assert.Equal("nil nil", Eval<string>("return tostring(w.nothing) .. ' ' .. tostring(Chain.Level4.nothing)"));
    }

    [Fact]
    public void Functions_scripts_add_or_replace_on_a_base_class_reach_instances_below_it()
    {
        Lua.DoString("function Chain.Level1.Extra(self) return 'extra ' .. self.own end");
        Assert.Equal("extra own", Eval<string>("return w:Extra()"));
        Lua.DoString("Chain.Level0.Describe = function() return 'replaced' end");
        Assert.Equal("replaced", Eval<string>("return w:Describe()"));
        // A script field on a nearer class hides a host getter further up.
        Lua.DoString("Chain.Level3.label = 'script label'");
        Assert.Equal("script label", Eval<string>("return w.label"));
        Assert.Equal("root label", Eval<string>("return Chain.Level2.New().label"));
    }
}
