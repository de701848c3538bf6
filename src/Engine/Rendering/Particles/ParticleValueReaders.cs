using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Lets scene files set a particle cloud's values:
/// <list type="bullet">
/// <item>a varying number is 2.5 (a constant), [1, 3] (random between), { "curve": curve, "scale": 2 }, or
/// { "curves": [low, high], "scale": 2 } (curves as the curve reader takes them);</item>
/// <item>a varying colour is a colour, [colour, colour] (random between), { "gradient": gradient } or
/// { "gradients": [a, b] };</item>
/// <item>a burst is [time, count] or { "time", "count", "repeats", "interval" }; an origin is
/// { "kind": "Cone", "radius", "angle", "boxSize", "length", "surfaceOnly", "mesh" }.</item>
/// </list>
/// </summary>
internal static class ParticleValueReaders
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "registers the engine's own scene value readers before any scene file is read")]
    internal static void Register()
    {
        SceneValues.RegisterReader(typeof(VaryingFloat), ReadFloat);
        SceneValues.RegisterReader(typeof(VaryingColour), ReadColour);
        SceneValues.RegisterReader(typeof(ParticleBurst), ReadBurst);
        SceneValues.RegisterReader(typeof(ParticleOrigin), json => ReadFields(json, new ParticleOrigin(), "an origin"));
    }

    private static object? ReadFloat(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Number:
                return new VaryingFloat(json.GetSingle());
            case JsonValueKind.Array when json.GetArrayLength() == 2:
                return VaryingFloat.Between((float)SceneValues.Read(json[0], typeof(float))!, (float)SceneValues.Read(json[1], typeof(float))!);
            case JsonValueKind.Object:
            {
                float scale = json.TryGetProperty("scale", out JsonElement s) ? (float)SceneValues.Read(s, typeof(float))! : 1f;
                if (json.TryGetProperty("curve", out JsonElement c))
                    return VaryingFloat.Over(Curve(c), scale);
                if (json.TryGetProperty("curves", out JsonElement cs) && cs.ValueKind == JsonValueKind.Array && cs.GetArrayLength() == 2)
                    return VaryingFloat.BetweenCurves(Curve(cs[0]), Curve(cs[1]), scale);
                break;
            }
        }
        throw new FormatException("expected a varying number: 2.5, [min, max], { \"curve\": ... } or { \"curves\": [low, high] }");
    }

    private static AnimationCurve Curve(JsonElement json) => (AnimationCurve)SceneValues.Read(json, typeof(AnimationCurve))!;

    private static object? ReadColour(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("gradient", out JsonElement g))
                return VaryingColour.Over(Gradient(g));
            if (json.TryGetProperty("gradients", out JsonElement gs) && gs.ValueKind == JsonValueKind.Array && gs.GetArrayLength() == 2)
                return VaryingColour.BetweenCurves(Gradient(gs[0]), Gradient(gs[1]));
            throw new FormatException("expected a varying colour: a colour, [colour, colour], { \"gradient\": ... } or { \"gradients\": [a, b] }");
        }
        // Two colours given as strings or arrays are "between"; four numbers or one string is one colour.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && json[0].ValueKind != JsonValueKind.Number)
            return VaryingColour.Between((Color)SceneValues.Read(json[0], typeof(Color))!, (Color)SceneValues.Read(json[1], typeof(Color))!);
        return new VaryingColour((Color)SceneValues.Read(json, typeof(Color))!);
    }

    private static Gradient Gradient(JsonElement json) => (Gradient)SceneValues.Read(json, typeof(Gradient))!;

    private static object? ReadBurst(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2)
            return new ParticleBurst((float)SceneValues.Read(json[0], typeof(float))!, (int)SceneValues.Read(json[1], typeof(int))!);
        return ReadFields(json, new ParticleBurst(), "a burst ([time, count] or { \"time\", \"count\", \"repeats\", \"interval\" })");
    }

    // An object's keys set the public fields of the same name.
    private static T ReadFields<T>(JsonElement json, T target, string what) where T : class
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected " + what);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            FieldInfo field = typeof(T).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new FormatException(what + " has no value \"" + p.Name + "\"");
            field.SetValue(target, SceneValues.Read(p.Value, field.FieldType));
        }
        return target;
    }
}
