/*
 * Exercises the script-side int64 type and the base script's vector, colour and quaternion
 * classes, mostly by running a short chunk and comparing its result with a host value. Integers
 * are checked beyond the range a double holds exactly. Rotations are computed by the script and by
 * the engine from the same angles, then compared both directly and by their effect on a vector.
 */
using System.Numerics;

namespace Pelbrook.Tests;

/// <summary>The 64-bit integer value and the base script's vectors, colours and quaternions.</summary>
public sealed class ValueTypeTests : LuaTest
{
    /// <summary>
    /// 9007199254740993 is 2^53 + 1, the first whole number a double cannot hold, so it is passed
    /// as a string; as a number literal it would lose its last digit before int64.new saw it.
    /// Division drops the fraction: 7 / 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData("return tostring(int64.new('9007199254740993'))", "9007199254740993")]
    [InlineData("return tostring(int64.new('-9007199254740993') - 2)", "-9007199254740995")]
    [InlineData("return tostring(int64.new(7) * int64.new(6) + 1)", "43")]
    [InlineData("return tostring(int64.new(7) / 2)", "3")]
    [InlineData("return tostring(int64.new(7) % 4)", "3")]
    [InlineData("return tostring(-int64.new(5))", "-5")]
    [InlineData("return tostring(int64.new('9007199254740993') > int64.new('9007199254740992'))", "true")]
    [InlineData("return tostring(int64.new(3) < 4)", "true")]
    [InlineData("return tostring(int64.new(3) == int64.new(3))", "true")]
    [InlineData("return 't=' .. int64.new(12)", "t=12")]
    [InlineData("return tostring(int64.tonumber(int64.new(12)) + 0.5)", "12.5")]
    [InlineData("return tostring(Tests.Counter.Big(int64.new('9007199254740')))", "9007199254740000")]
    public void The_64_bit_integer_keeps_every_digit(string chunk, string expected) =>
        Assert.Equal(expected, Eval<string>(chunk));

    [Fact]
    public void Host_longs_arrive_as_the_64_bit_value_and_return_exactly()
    {
        Lua.SetGlobal("big", 9007199254740993L);
        Assert.True(Eval<bool>("return int64.isint64(big)"));
        Assert.Equal(9007199254740993L, Lua.GetGlobal<long>("big"));
        // The result is compared as a boxed long, so a double of -42 would not pass.
        Assert.Equal(-42L, Lua.DoString("return int64.new(-42)")[0]);
    }

    [Fact]
    public void Vectors_colours_and_quaternions_cross_as_base_script_values()
    {
        Lua.SetGlobal("v", new Vector3(1, 2, 3));
        // The magnitude is the square root of 1 + 4 + 9, about 3.742, printed as 3.74.
        Assert.Equal("(1.0, 2.0, 3.0) 3.74", Eval<string>("return tostring(v) .. string.format(' %.2f', v.magnitude)"));
        // The multiplication happens in the script, and its result table is turned back into a
        // Vector3 on return.
        Assert.Equal(new Vector3(2, 4, 6), Lua.DoString("return v * 2")[0]);
        Assert.Equal(new Vector2(1, 0), Lua.DoString("return Vector2.right")[0]);
        Assert.Equal(new Vector4(1, 2, 3, 4), Lua.DoString("return Vector4.New(1, 2, 3, 4)")[0]);
        Assert.Equal(Engine.Color.red, Lua.DoString("return Color.red")[0]);
        Assert.Equal(Quaternion.Identity, Lua.DoString("return Quaternion.identity")[0]);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 120, 200)]
    public void Script_rotations_agree_with_the_engine(float x, float y, float z)
    {
        var lua = (Quaternion)Lua.DoString($"return Quaternion.Euler({x}, {y}, {z})")[0]!;
        Quaternion host = Engine.EulerAngles.ToQuaternion(new Vector3(x, y, z));
        // A quaternion and its negation describe the same rotation, so the dot product may be near
        // 1 or -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(lua, host)) > 0.99999f, lua + " vs " + host);
        var rotated = (Vector3)Lua.DoString($"return Quaternion.Euler({x}, {y}, {z}) * Vector3.New(1, 2, 3)")[0]!;
        var expected = Vector3.Transform(new Vector3(1, 2, 3), host);
        // Rotating a vector also catches a different multiplication convention, which equal
        // quaternions would not reveal.
        Assert.True(Vector3.Distance(rotated, expected) < 1e-4f, rotated + " vs " + expected);
        // The same rotation through host functions: Euler's quaternion passes through the script
        // on its way into Rotate.
        var viaHost = (Vector3)Lua.DoString($"return Tests.Counter.Rotate(Tests.Counter.Euler(Vector3.New({x}, {y}, {z})), Vector3.New(1, 2, 3))")[0]!;
        Assert.True(Vector3.Distance(viaHost, expected) < 1e-4f);
    }
}
