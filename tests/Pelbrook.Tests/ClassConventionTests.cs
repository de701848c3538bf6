/*
 * Pins how registered host classes look and behave from Lua, mostly by evaluating one-line chunks
 * and comparing the result. The theories cover member access, number conversion and constants; the
 * facts cover constructors, inheritance, equality, value conversion, overloads and object
 * identity. Globals set through Lua.SetGlobal or by a chunk carry objects between the evaluations
 * of one test.
 */
using Engine;

namespace Pelbrook.Tests;

/// <summary>What scripts see of a registered class: modules, members, the class chain, constants, metamethods.</summary>
public sealed class ClassConventionTests : LuaTest
{
    /// <summary>
    /// Expected values are text, so one signature serves numbers, strings and booleans. In the Add
    /// row the counter keeps its state between calls: 4 + 3 + 1 = 8.
    /// </summary>
    [Theory]
    [InlineData("return Tests.Counter.New(5).value", "5")]
    [InlineData("local c = Tests.Counter.New('n', 3) c.value = 9 return c.name .. c.value", "n9")]
    [InlineData("local c = Tests.Counter.New(4) return c.doubled", "8")]
    [InlineData("local c = Tests.Counter.New(4) c:Add(3) return c:Add(1)", "8")]
    [InlineData("return Tests.Counter.Sum(1.5, 2.25)", "3.75")]
    [InlineData("return Tests.Counter.Sum('1.5', 2)", "3.5")]
    [InlineData("Tests.Counter.instances = 12 return Tests.Counter.instances", "12")]
    [InlineData("return Tests.Counter.Version", "1.2")]
    [InlineData("return Numbers.Twice(21)", "42")]
    [InlineData("Numbers.counter = 3 return Numbers.counter + 1", "4")]
    [InlineData("return Tests.Shade.Dark", "7")]
    [InlineData("return Tests.Counter.Darker(Tests.Shade.Light)", "7")]
    [InlineData("local c = Tests.Counter.New() c.secret = 77 return c:Secret()", "77")]
    [InlineData("return tostring(Tests.Counter.New(6))", "Counter(6)")]
    [InlineData("local c = Tests.Counter.New(1) return Tests.Counter.Same(c) == c and rawequal(Tests.Counter.Same(c), c)", "True")]
    public void Members_read_and_call_like_fields_and_functions(string chunk, string expected)
    {
        object? result = Lua.DoString(chunk)[0];
        // A Lua boolean arrives as a .NET bool, hence the capital in "True"; the invariant culture
        // keeps 3.75 from becoming 3,75.
        Assert.Equal(expected, Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture));
    }

    // The binding's rule for a fractional number given to an integer parameter or property: truncated toward
    // zero, as a cast of the number; rounding, flooring or a refusal would each change one of these rows.
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(2.9, 2)]
    [InlineData(0.5, 0)]
    [InlineData(-0.9, 0)]
    [InlineData(-2.5, -2)]
    [InlineData(-2.9, -2)]
    [InlineData(7.0, 7)]
    public void A_fractional_number_for_an_integer_is_truncated_toward_zero(double given, int expected)
    {
        // The number is pasted into Lua source, so it needs a point as its decimal sign: a comma
        // would split it into two arguments.
        string number = given.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // Doubling the expected value shows that truncation comes before the multiplication: 2.9
        // gives 2 and then 4, where truncating 5.8 would give 5.
        Assert.Equal(expected * 2, Eval<int>("return Numbers.Twice(" + number + ")"));
        Assert.Equal(expected, Eval<int>("Numbers.counter = " + number + " return Numbers.counter"));
    }

    [Theory]
    [InlineData("Enabled", 1.0)]
    [InlineData("Disabled", 0.0)]
    [InlineData("Limit", 30.0)]
    public void Constants_are_numbers_with_booleans_as_one_and_zero(string name, double expected)
    {
        Assert.Equal("number", Eval<string>("return type(Tests.Counter." + name + ")"));
        Assert.Equal(expected, Eval<double>("return Tests.Counter." + name));
        // A string constant keeps its type; the conversion to numbers applies to the booleans.
        Assert.Equal("counter", Eval<string>("return Tests.Counter.Label"));
    }

    [Fact]
    public void New_exists_only_where_a_public_constructor_does()
    {
        Assert.Equal("function", Eval<string>("return type(Tests.Counter.New)"));
        Assert.Equal("function", Eval<string>("return type(Tests.Gate.New)"));
        // Probe objects come from the Make factory or AttachComponent instead, and Numbers is used
        // through its static members.
        Assert.Equal("nil", Eval<string>("return type(Tests.scene.Probe.New)"));
        Assert.Equal("nil", Eval<string>("return type(Numbers.New)"));
    }

    [Fact]
    public void Base_members_come_through_the_class_chain_even_when_the_base_registers_later()
    {
        var probe = new SceneObject("p").AttachComponent<SpecialProbe>();
        probe.label = "lbl";
        Lua.SetGlobal("p", probe);
        // Special is called on the same object as label and Hit, so one instance must resolve
        // names from its own class and from its base.
        Assert.Equal("special lbl|lbl|1", Eval<string>("return p:Special() .. '|' .. p.label .. '|' .. p:Hit()"));
        Lua.DoString("p.label = 'changed'");
        Assert.Equal("changed", probe.label);
        Assert.Equal("probe", Eval<string>("return Tests.scene.Probe.Make('q').label"));
    }

    [Fact]
    public void Components_compare_with_the_engine_rule()
    {
        Lua.SetGlobal("a", Probe.Make("a"));
        Lua.SetGlobal("b", Probe.Make("b"));
        Assert.True(Eval<bool>("return a == a"));
        Assert.False(Eval<bool>("return a == b"));
        // Two destroyed components are both "null" to the engine, so they compare equal.
        Lua.SetGlobal("special", new SceneObject("s").AttachComponent<SpecialProbe>());
        // Checked while both are alive, so that the equality after Kill is due to the destruction
        // and not to the differing types.
        Assert.False(Eval<bool>("return a == special"));
        Lua.DoString("a:Kill() b:Kill() special:Kill()");
        Assert.True(Eval<bool>("return a == b"));
        Assert.True(Eval<bool>("return a == special"));
    }

    [Fact]
    public void Host_values_cross_both_ways()
    {
        Assert.Equal("2000", Eval<string>("return tostring(Tests.Counter.Big(2))"));
        // Big(6) gives 6000, dividing by 1000 gives 6 again, and the outer call returns 6000; the
        // host must receive it as a long, since the expected value is one.
        Assert.Equal(6000L, Lua.DoString("return Tests.Counter.Big(Tests.Counter.Big(6) / 1000)")[0]);
        // The components 1.5, 2 and 2.5 are doubled, and the result must carry the Vector3
        // metatable so that scripts can use it like their own vectors.
        Assert.Equal("3|4|5|true", Eval<string>(
            "local v = Tests.Counter.Scale(Vector3.New(1.5, 2, 2.5), 2) return v.x .. '|' .. v.y .. '|' .. v.z .. '|' .. tostring(getmetatable(v) == Vector3)"));
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), Lua.DoString("return Tests.Counter.Tint(Color.New(1, 0.5, 0, 1))")[0]);
        // The boolean is formatted by the host, so it reads True and not Lua's true.
        Assert.Equal("a-1-True", Eval<string>("return Tests.Counter.Join('-', 'a', 1, true)"));
        Assert.Equal("v", Eval<string>("return Tests.Counter.Field({ k = 'v' }, 'k')"));
    }

    [Fact]
    public void Overloads_are_picked_by_count_and_type()
    {
        Lua.DoString("c = Tests.Counter.New(2)");
        Assert.Equal("int 5", Eval<string>("return c:Describe(5)"));
        Assert.Equal("string x", Eval<string>("return c:Describe('x')"));
        Assert.Equal("counter 2", Eval<string>("return c:Describe(c)"));
        // Two arguments select another overload by count alone; the three calls before it differ
        // only in the type of one argument.
        Assert.Equal("two 3", Eval<string>("return c:Describe(1, 2)"));
    }

    [Fact]
    public void Objects_keep_one_userdata_while_it_lives()
    {
        var c = new Counter(1);
        Lua.SetGlobal("x", c);
        Lua.SetGlobal("y", c);
        // rawequal bypasses any equality metamethod, so this proves one shared userdata and not
        // merely two equal ones.
        Assert.True(Eval<bool>("return rawequal(x, y)"));
        Assert.Same(c, Lua.GetGlobal<Counter>("x"));
    }
}
