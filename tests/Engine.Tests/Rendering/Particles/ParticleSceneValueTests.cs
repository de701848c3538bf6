/*
 * Checks which JSON forms SceneValues accepts for particle settings and what they turn into. Read
 * parses a piece of JSON and converts it to the wanted type, and the tests then evaluate the
 * result or expect a FormatException.
 */
using System.Text.Json;

namespace Engine.Tests.Rendering.Particles;

/// <summary>How scene files write a particle cloud's varying values, bursts and origins.</summary>
public class ParticleSceneValueTests : EngineTest
{
    private static T Read<T>(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        // The value is read before the document is disposed at the end of the method, since its
        // elements cannot be used after that.
        return (T)SceneValues.Read(doc.RootElement, typeof(T))!;
    }

    /// <summary>
    /// The draw chooses between two bounds and has no effect on the constant and single-curve
    /// forms. The curve is at 2 half way from 0 to 4, and its scale of 2 makes that 4.
    /// </summary>
    public static TheoryData<string, VaryingMode, float, float> Floats => new()
    {
        // JSON, mode, value at time 0.5 with the draw 0, with the draw 1
        { "2.5", VaryingMode.Constant, 2.5f, 2.5f },
        { "[1, 3]", VaryingMode.Between, 1f, 3f },
        { "{ \"curve\": { \"keys\": [[0, 0], [1, 4]] }, \"scale\": 2 }", VaryingMode.Curve, 4f, 4f },
        { "{ \"curves\": [{ \"keys\": [[0, 0], [1, 0]] }, { \"keys\": [[0, 2], [1, 2]] }] }", VaryingMode.BetweenCurves, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void AVaryingNumberReadsFromEachOfItsForms(string json, VaryingMode mode, float low, float high)
    {
        VaryingFloat value = Read<VaryingFloat>(json);
        Assert.Equal(mode, value.mode);
        Assert.Equal(low, value.Evaluate(0.5f, 0f), 3);
        Assert.Equal(high, value.Evaluate(0.5f, 1f), 3);
    }

    [Fact]
    public void ColoursBurstsAndOriginsReadAndUnknownKeysAreRefused()
    {
        Assert.Equal(VaryingMode.Constant, Read<VaryingColour>("\"#FF0000\"").mode);
        Assert.Equal(VaryingMode.Constant, Read<VaryingColour>("[1, 0, 0, 1]").mode);
        VaryingColour between = Read<VaryingColour>("[\"#FF0000\", \"#0000FF\"]");
        // A draw of 0.5 gives the midpoint of red and blue; the time does not matter in this mode.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), between.Evaluate(0f, 0.5f));
        VaryingColour fade = Read<VaryingColour>("{ \"gradient\": { \"colorKeys\": [[\"#FFFFFF\", 0], [\"#000000\", 1]] } }");
        Assert.Equal(0.5f, fade.Evaluate(0.5f, 0f).r, 3);

        ParticleBurst burst = Read<ParticleBurst>("[0.5, 30]");
        Assert.Equal((0.5f, 30), (burst.time, burst.count));
        // The object form can carry repeats, which the two-number form above does not give.
        Assert.Equal(3, Read<ParticleBurst>("{ \"time\": 0, \"count\": 5, \"repeats\": 3 }").repeats);

        ParticleOrigin origin = Read<ParticleOrigin>("{ \"kind\": \"Box\", \"boxSize\": [2, 0, 3] }");
        Assert.Equal(OriginKind.Box, origin.kind);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 3), origin.boxSize);
        // A misspelt or unknown key is an error that names the key, rather than being skipped and
        // leaving a default in place.
        var fault = Assert.Throws<FormatException>(() => Read<ParticleOrigin>("{ \"shape\": \"Box\" }"));
        Assert.Contains("no value \"shape\"", fault.Message);
        Assert.Throws<FormatException>(() => Read<VaryingFloat>("\"fast\""));
    }
}
