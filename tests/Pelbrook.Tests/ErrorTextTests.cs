/*
 * Fixes the wording of errors that scripts see when they misuse a host member or when host code
 * throws. Each failing chunk goes through the inherited ErrorOf, which yields the Lua error
 * message for comparison. Further tests cover objects the engine has destroyed, a getter called on
 * nil, and a state that must stay usable after a caught error.
 */
using Engine;

namespace Pelbrook.Tests;

/// <summary>The Lua errors the generated checks raise, and host exceptions at the script boundary.</summary>
public sealed class ErrorTextTests : LuaTest
{
    /// <summary>
    /// Numbers.Twice is reported with the prefix Global, though scripts call it without one. The
    /// texts for Fail and limited come from the host side and pass through unchanged, without a
    /// member name.
    /// </summary>
    [Theory]
    [InlineData("Tests.Counter.New(1):Add('x')", "invalid arguments to method: Tests.Counter.Add")]
    [InlineData("Tests.Counter.New(1):Add()", "invalid arguments to method: Tests.Counter.Add")]
    [InlineData("Tests.Counter.Sum(1)", "invalid arguments to method: Tests.Counter.Sum")]
    [InlineData("Numbers.Twice({})", "invalid arguments to method: Global.Numbers.Twice")]
    [InlineData("Tests.Counter.New({})", "invalid arguments to ctor method: Tests.Counter.New")]
    [InlineData("Tests.Counter.New(1, 2, 3)", "invalid arguments to ctor method: Tests.Counter.New")]
    [InlineData("Tests.Counter.Fail('the host says no')", "the host says no")]
    [InlineData("local c = Tests.Counter.New() return c.secret", "Tests.Counter.secret is write-only")]
    [InlineData("local c = Tests.Counter.New() c.doubled = 1", "Tests.Counter.doubled is read-only")]
    [InlineData("local c = Tests.Counter.New() c.value = 'text'", "invalid value for property: Tests.Counter.value")]
    [InlineData("Tests.Counter.Version = 'x'", "Tests.Counter.Version is read-only")]
    [InlineData("local c = Tests.Counter.New() c.limited = -1", "limited must not be negative")]
    [InlineData("Tests.Counter.Length(nil)", "invalid arguments to method: Tests.Counter.Length")]
    public void Generated_checks_raise_the_fixed_texts(string chunk, string expected)
    {
        string message = ErrorOf(chunk);
        // Only the two ends are compared: the script position in front and the fixed text behind.
        Assert.EndsWith(expected, message);
        // The position of the script line that made the call comes first.
        Assert.StartsWith("[string \"LuaState.cs\"]:1:", message);
    }

    [Fact]
    public void Properties_of_a_destroyed_object_raise_attempt_to_index()
    {
        Lua.SetGlobal("p", Probe.Make("p"));
        // Kill destroys the engine object while the global p still holds its userdata. Access must
        // therefore fail with the member's name, for reads, writes and method calls alike.
        Lua.DoString("p:Kill()");
        Assert.EndsWith("attempt to index label on a nil value", ErrorOf("return p.label"));
        Assert.EndsWith("attempt to index hits on a nil value", ErrorOf("p.hits = 3"));
        Assert.EndsWith("attempt to index Hit on a nil value", ErrorOf("p:Hit()"));
    }

    /// <summary>
    /// Reading value on a literal nil would fail inside Lua itself, so the test fetches the class's
    /// __index function and calls it with nil to reach the host check.
    /// </summary>
    [Fact]
    public void A_property_getter_called_on_nil_raises_attempt_to_index()
    {
        // What a script gets when it reads a property through the class with a nil object.
        Assert.EndsWith("attempt to index value on a nil value", ErrorOf("return getmetatable(Tests.Counter.New()).__index(nil, 'value')"));
    }

    [Fact]
    public void Errors_can_be_caught_by_scripts_and_the_state_goes_on()
    {
        // pcall returns false when Fail raises, so the chunk answers 'caught'; the call after it
        // shows that the state still works.
        Assert.Equal("caught", Eval<string>("local ok, e = pcall(Tests.Counter.Fail, 'x') return ok and 'no' or 'caught'"));
        Assert.Equal(42.0, Eval<double>("return Numbers.Twice(21)"));
    }
}
