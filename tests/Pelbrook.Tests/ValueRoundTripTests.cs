/*
 * Checks how Vector2, Vector3, Vector4, Quaternion and Color values cross between Lua scripts and
 * a host object. The constructor registers the exports and publishes one holder as the global h; a
 * test then writes through a script chunk and looks at the holder, or reads h back and inspects
 * the resulting table. Other cases cover loops long enough to be compiled, getters that throw or
 * belong to a destroyed component, and assignments of a wrong type. The second class repeats the
 * crossing with the base script not started, where the tables carry no metatable.
 */
using System.Numerics;
using Engine;

namespace Pelbrook.Tests;

/// <summary>Vectors, quaternions and colours through host properties and functions, both ways.</summary>
public sealed class ValueRoundTripTests : LuaTest
{
    /// <summary>
    /// Shared by both sides: scripts reach it as h, assertions read its members directly. xUnit
    /// builds a new test class instance per case, so values do not leak between cases.
    /// </summary>
    private readonly ValueHolder _holder = new();

    public ValueRoundTripTests()
    {
        ValueExports.Register(Lua);
        Lua.SetGlobal("h", _holder);
    }

    [Theory]
    [InlineData("flat", "Vector2", "Vector2.New(1.5, -2)")]
    [InlineData("position", "Vector3", "Vector3.New(1.5, -2, 3.25)")]
    [InlineData("plane", "Vector4", "Vector4.New(1.5, -2, 3.25, 4)")]
    [InlineData("rotation", "Quaternion", "Quaternion.New(0.5, -0.5, 0.5, 0.5)")]
    [InlineData("tint", "Color", "Color.New(1, 0.5, 0.25, 0.75)")]
    public void A_value_written_and_read_back_keeps_its_fields_and_the_base_script_metatable(string property, string type, string make)
    {
        // The components used here, such as 1.5, -2 and 3.25, are exact in a float, so narrowing
        // from Lua's double and widening back allows a comparison with ==.
        Lua.DoString($"h.{property} = {make}");
        // The three parts say that the first read has the class metatable and the fields of a
        // newly made value, that the second read has that metatable too, and that the two reads
        // gave distinct tables, hence the final false.
        Assert.Equal(
            "true|true|false",
            Eval<string>($"""
                local a, b, v = h.{property}, h.{property}, {make}
                local same = true
                for k, x in pairs(v) do same = same and a[k] == x end
                return tostring(getmetatable(a) == {type} and same) .. '|' .. tostring(rawequal(getmetatable(b), {type}))
                    .. '|' .. tostring(rawequal(a, b))
                """));
    }

    [Fact]
    public void The_host_receives_what_the_script_wrote()
    {
        Lua.DoString("""
            h.flat = Vector2.New(1, 2)
            h.position = Vector3.New(1, 2, 3)
            h.plane = Vector4.New(1, 2, 3, 4)
            h.rotation = Quaternion.New(0, 0.6, 0, 0.8)
            h.tint = Color.New(0.1, 0.2, 0.3, 0.4)
            """);
        // Values such as 0.1 are not exact in binary, so the expected side uses float literals,
        // matching the script's doubles after narrowing.
        Assert.Equal(new Vector2(1, 2), _holder.flat);
        Assert.Equal(new Vector3(1, 2, 3), _holder.position);
        Assert.Equal(new Vector4(1, 2, 3, 4), _holder.plane);
        Assert.Equal(new Quaternion(0, 0.6f, 0, 0.8f), _holder.rotation);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), _holder.tint);
        // Covers a value as argument and as result: (1, 2, 3) is read from h, offset by (1, 2, 3)
        // and comes back as (2, 4, 6).
        Assert.Equal(new Vector3(2, 4, 6), Lua.DoString("return Values.ValueHolder.Offset(h.position, 1, 2, 3)")[0]);
    }

    [Theory]
    // Plain tables count; missing or non-number fields read as 0, a colour's missing alpha as 1.
    [InlineData("h.position = { x = 1, z = 'far' }", "position", 1f, 0f, 0f, 0f)]
    [InlineData("h.tint = { r = 1, g = true }", "tint", 1f, 0f, 0f, 1f)]
    [InlineData("h.rotation = setmetatable({ w = 1, y = 2 }, { __index = function() return 9 end })", "rotation", 0f, 2f, 0f, 1f)]
    public void Fields_are_read_raw_with_defaults_for_what_is_missing(string chunk, string property, float a, float b, float c, float d)
    {
        Lua.DoString(chunk);
        // Widens the three types to one Vector4 so that a single assertion serves them; a position
        // gets 0 as its fourth component. In the rotation case x and z are absent, and a read that
        // honoured __index would give 9 there instead of 0.
        Vector4 got = property switch
        {
            "position" => new Vector4(_holder.position, 0),
            "tint" => new Vector4(_holder.tint.r, _holder.tint.g, _holder.tint.b, _holder.tint.a),
            _ => new Vector4(_holder.rotation.X, _holder.rotation.Y, _holder.rotation.Z, _holder.rotation.W),
        };
        Assert.Equal(new Vector4(a, b, c, d), got);
    }

    [Fact]
    public void A_value_read_in_a_compiled_loop_is_a_fresh_table_of_the_current_components_each_time()
    {
        // Keeps the tables in seen instead of checking them at once: if reads reused one table,
        // seen[1].x would be 500 after the loop, not 1.
        Lua.DoString("""
            function readAll(n)
                local seen = {}
                for i = 1, n do
                    h.position = Vector3.New(i, -i, i / 2)
                    seen[i] = h.position
                end
                return seen
            end
            """);
        // For i = 1 the neighbour seen[0] is nil, so the inequality holds there too.
        Assert.Equal("true", Eval<string>("""
            local seen, ok = readAll(500), true
            for i = 1, 500 do
                local v = seen[i]
                ok = ok and v.x == i and v.y == -i and v.z == i / 2 and getmetatable(v) == Vector3 and v ~= seen[i - 1]
            end
            return tostring(ok)
            """));
    }

    [Fact]
    public void A_value_getter_whose_host_code_calls_a_script_still_reads_in_a_compiled_loop()
    {
        // In a process of its own: a script run inside the compiled loop's FFI call corrupts the VM (a crash or a hang).
        ChildProcess.Outcome run = ChildProcess.Run("value-getter-calls-script", TimeSpan.FromSeconds(60));
        // Checked before the exit code so that a hang is reported as a timeout.
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Errors);
        // An exit code of 0 alone would not show that the scenario ran to its end.
        Assert.Contains("scenario ended", run.Output);
    }

    [Fact]
    public void A_value_getter_that_throws_raises_its_message_at_the_script_line()
    {
        // The throwing read stands on the chunk's third line, after a loop, so the expected
        // message must carry :3: and not the loop's line.
        string message = ErrorOf("local s = 0\nfor i = 1, 300 do s = s + i end\nreturn h.broken");
        Assert.Equal("[string \"LuaState.cs\"]:3: no position here", message);
    }

    [Fact]
    public void A_value_property_of_a_destroyed_component_raises_attempt_to_index()
    {
        var probe = Probe.Make("p");
        Lua.SetGlobal("p", probe);
        // Reads the property 300 times while the component is alive, which shows that the later
        // error comes from Kill and not from the getter.
        Assert.Equal(0.0, Eval<double>("local s = 0 for i = 1, 300 do s = s + p.spot.x end return s"));
        probe.Kill();
        Assert.EndsWith("attempt to index spot on a nil value", ErrorOf("return p.spot"));
    }

    [Fact]
    public void Assigning_something_that_is_not_a_table_is_an_error_and_changes_nothing()
    {
        // A non-zero start value makes a failed assignment that still cleared the position
        // visible.
        _holder.position = new Vector3(7, 8, 9);
        Assert.Contains("position", ErrorOf("h.position = 5"));
        Assert.Equal(new Vector3(7, 8, 9), _holder.position);
    }
}

/// <summary>Before the base script has run there are no value classes: values cross as plain tables.</summary>
public sealed class ValueRoundTripWithoutBaseScriptTests : LuaTest
{
    /// <summary>
    /// The base constructor runs first with start: false, and only then are the exports registered
    /// on its Lua state.
    /// </summary>
    public ValueRoundTripWithoutBaseScriptTests() : base(start: false) => ValueExports.Register(Lua);

    [Fact]
    public void Values_are_plain_tables_with_their_fields()
    {
        // Filled from the host side, since the script has no Vector3.New to call at this point.
        var holder = new ValueHolder { position = new Vector3(1, 2, 3), tint = new Color(0.5f, 0.25f, 1, 0.75f) };
        Lua.SetGlobal("h", holder);
        // The fourth word is the position's metatable printed as nil.
        Assert.Equal("1 2 3 nil|0.5 0.25 1 0.75", Eval<string>("""
            local p, c = h.position, h.tint
            return p.x .. ' ' .. p.y .. ' ' .. p.z .. ' ' .. tostring(getmetatable(p)) .. '|' .. c.r .. ' ' .. c.g .. ' ' .. c.b .. ' ' .. c.a
            """));
        // Writing needs only the named fields, so a table without a class is enough.
        Lua.DoString("h.position = { x = 4, y = 5, z = 6 }");
        Assert.Equal(new Vector3(4, 5, 6), holder.position);
    }
}
