/*
 * Turns the JSON values of scene files into meshes, materials, curves, gradients, shaders and
 * textures. Register hands SceneValues one reader per type, and the readers call back into
 * SceneValues for nested values such as colours, numbers and enums. JSON null gives null for each
 * of these types, while a value of the wrong shape is refused with a FormatException that says
 * what was expected. The helpers at the end hold the shared checks on arrays, pairs and key names.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Lets scene files set meshes, materials, animation curves and gradients:
/// <list type="bullet">
/// <item>a mesh is a built-in primitive by name ("Cube", "Sphere", "Plane", "Quad") or the package path of a
/// glTF model ("Models/rock.glb");</item>
/// <item>a material is { "shader": name found by Shader.Find, "name": text, "properties": { "_Color":
/// "#RRGGBBAA" or [r, g, b, a], "_Glossiness": 0.5, "_MainTex": picture path, "_Offset": [x, y, z, w] } },
/// each value read as the shader declares the property (undeclared ones by their JSON form);</item>
/// <item>a curve is { "keys": [[time, value], [time, value, inTangent, outTangent], ...], "preWrapMode",
/// "postWrapMode" };</item>
/// <item>a shader is its lookup name, a texture a picture's package path;</item>
/// <item>a gradient is { "mode": "Blend" or "Fixed", "colorKeys": [[colour, time], ...], "alphaKeys": [[alpha, time], ...] }.</item>
/// </list>
/// </summary>
internal static class RenderingValueReaders
{
    /// <summary>
    /// The runtime runs a module initializer by itself before other code of the module is used, so
    /// nothing has to call this.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "registers the engine's own scene value readers before any scene file is read")]
    internal static void Register()
    {
        SceneValues.RegisterReader(typeof(Mesh), ReadMesh);
        SceneValues.RegisterReader(typeof(Material), ReadMaterial);
        SceneValues.RegisterReader(typeof(AnimationCurve), ReadCurve);
        SceneValues.RegisterReader(typeof(Gradient), ReadGradient);
        SceneValues.RegisterReader(typeof(Shader), ReadShader);
        // ReadTexture gets only non-null JSON from here; the lambda answers null itself.
        SceneValues.RegisterReader(typeof(Texture), json => json.ValueKind == JsonValueKind.Null ? null : SceneValues.ReadTexture(json));
    }

    // A shader by its lookup name ("MARLO/ImageEffect/WaterWave").
    private static object? ReadShader(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => Shader.Find(json.GetString()!) ?? throw new FormatException("no shader \"" + json.GetString() + "\""),
        _ => throw new FormatException("expected a shader name"),
    };

    /// <summary>
    /// Tries the text as a primitive name first and as a model path second, so a primitive's name
    /// wins. Text that is neither, and JSON of another kind, ends in the exception.
    /// </summary>
    private static object? ReadMesh(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind == JsonValueKind.String && Primitives.Find(json.GetString()!) is Mesh mesh)
            return mesh;
        if (json.ValueKind == JsonValueKind.String && ModelLoader.IsModelPath(json.GetString()!))
            return ModelLoader.Load(json.GetString()!);
        throw new FormatException("expected a mesh: \"Cube\", \"Sphere\", \"Plane\", \"Quad\" or the package path of a .glb or .gltf model, got " + json.GetRawText());
    }

    /// <summary>
    /// Builds the material from its shader first, because SetProperty asks that shader how each
    /// property is declared. Only "shader" is required; without "name" or "properties" the material
    /// keeps what its constructor gave it.
    /// </summary>
    private static object? ReadMaterial(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected a material: { \"shader\": name, \"properties\": { ... } }");
        // Checked before anything is read, so a misspelt key is reported instead of being silently
        // ignored.
        CheckKeys(json, "a material", "shader", "name", "properties");
        if (!json.TryGetProperty("shader", out JsonElement shaderName) || shaderName.ValueKind != JsonValueKind.String)
            throw new FormatException("a material needs \"shader\": the name of a shader");
        Shader shader = Shader.Find(shaderName.GetString()!)
            ?? throw new FormatException("a material's shader '" + shaderName.GetString() + "' is not in the package");
        var material = new Material(shader);
        if (json.TryGetProperty("name", out JsonElement name))
            material.name = (string)SceneValues.Read(name, typeof(string))!;
        if (json.TryGetProperty("properties", out JsonElement properties))
        {
            if (properties.ValueKind != JsonValueKind.Object)
                throw new FormatException("a material's \"properties\" is an object of property names and values");
            foreach (JsonProperty p in properties.EnumerateObject())
                SetProperty(material, p.Name, p.Value);
        }
        return material;
    }

    /// <summary>
    /// The shader's declaration decides how a value is read, and the JSON form counts only when
    /// there is none. The number 1 is set as an int on a property declared Int, but as a float on
    /// an undeclared one.
    /// </summary>
    private static void SetProperty(Material material, string name, JsonElement value)
    {
        // Null when the shader doesn't declare the name; no case below then matches and control
        // drops to the second switch.
        ShaderPropertyKind? declared = material.shader.Declared(Shader.PropertyToID(name))?.kind;
        switch (declared)
        {
            case ShaderPropertyKind.Color:
                material.SetColor(name, (Color)SceneValues.Read(value, typeof(Color))!);
                return;
            case ShaderPropertyKind.Float:
                material.SetFloat(name, (float)SceneValues.Read(value, typeof(float))!);
                return;
            case ShaderPropertyKind.Int:
                material.SetInt(name, (int)SceneValues.Read(value, typeof(int))!);
                return;
            case ShaderPropertyKind.Vector:
                material.SetVector(name, (Vector4)SceneValues.Read(value, typeof(Vector4))!);
                return;
            case ShaderPropertyKind.Texture:
                material.SetTexture(name, SceneValues.ReadTexture(value));
                return;
        }
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                material.SetFloat(name, value.GetSingle());
                break;
            // Must stand before the plain string case, which would otherwise take "#FF0000FF" for
            // a picture path.
            case JsonValueKind.String when value.GetString()!.StartsWith('#'):
                material.SetColor(name, (Color)SceneValues.Read(value, typeof(Color))!);
                break;
            case JsonValueKind.String:
                material.SetTexture(name, SceneValues.ReadTexture(value));
                break;
            // An array of another length fails this guard and falls to the exception.
            case JsonValueKind.Array when value.GetArrayLength() == 4:
                material.SetVector(name, (Vector4)SceneValues.Read(value, typeof(Vector4))!);
                break;
            default:
                throw new FormatException("material property " + name + " takes a number, a colour, a picture path or four numbers");
        }
    }

    /// <summary>
    /// Each key is optional: a missing one leaves the new curve's own keys or wrap mode in place.
    /// </summary>
    private static object? ReadCurve(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected a curve: { \"keys\": [[time, value, inTangent, outTangent], ...] }");
        CheckKeys(json, "a curve", "keys", "preWrapMode", "postWrapMode");
        var curve = new AnimationCurve();
        if (json.TryGetProperty("keys", out JsonElement keys))
        {
            var list = new List<Keyframe>();
            foreach (JsonElement key in Items(keys, "a curve's \"keys\""))
            {
                float[] v = (float[])SceneValues.Read(key, typeof(float[]))!;
                // [0.5, 1] gives time and value only; [0.5, 1, 0, 2] adds an in tangent of 0 and
                // an out tangent of 2. Three numbers are refused, since a lone tangent would be
                // ambiguous.
                if (v.Length is not (2 or 4))
                    throw new FormatException("a curve key is [time, value] or [time, value, inTangent, outTangent]");
                list.Add(v.Length == 2 ? new Keyframe(v[0], v[1]) : new Keyframe(v[0], v[1], v[2], v[3]));
            }
            // Assigned in one go after the loop, so a bad key throws before the curve's keys are
            // touched.
            curve.keys = list.ToArray();
        }
        if (json.TryGetProperty("preWrapMode", out JsonElement pre))
            curve.preWrapMode = (WrapMode)SceneValues.Read(pre, typeof(WrapMode))!;
        if (json.TryGetProperty("postWrapMode", out JsonElement post))
            curve.postWrapMode = (WrapMode)SceneValues.Read(post, typeof(WrapMode))!;
        return curve;
    }

    /// <summary>
    /// As with curves, an absent key leaves the new gradient's own value. The colour and alpha
    /// lists are independent and may differ in length.
    /// </summary>
    private static object? ReadGradient(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected a gradient: { \"colorKeys\": [[colour, time], ...], \"alphaKeys\": [[alpha, time], ...] }");
        CheckKeys(json, "a gradient", "mode", "colorKeys", "alphaKeys");
        var gradient = new Gradient();
        if (json.TryGetProperty("mode", out JsonElement mode))
            gradient.mode = (GradientMode)SceneValues.Read(mode, typeof(GradientMode))!;
        // ["#FF0000FF", 0.5] becomes a red key at time 0.5. ToArray runs the conversion at once,
        // so a bad pair throws here and not at a later use.
        if (json.TryGetProperty("colorKeys", out JsonElement colors))
            gradient.colorKeys = Items(colors, "a gradient's \"colorKeys\"").Select(k =>
            {
                JsonElement[] pair = Pair(k, "a colour key is [colour, time]");
                return new GradientColorKey((Color)SceneValues.Read(pair[0], typeof(Color))!, (float)SceneValues.Read(pair[1], typeof(float))!);
            }).ToArray();
        // Same pair form, but the first item is a plain number: [0, 1] is alpha 0 at time 1.
        if (json.TryGetProperty("alphaKeys", out JsonElement alphas))
            gradient.alphaKeys = Items(alphas, "a gradient's \"alphaKeys\"").Select(k =>
            {
                JsonElement[] pair = Pair(k, "an alpha key is [alpha, time]");
                return new GradientAlphaKey((float)SceneValues.Read(pair[0], typeof(float))!, (float)SceneValues.Read(pair[1], typeof(float))!);
            }).ToArray();
        return gradient;
    }

    /// <summary>
    /// Not an iterator method, so the kind is checked when it is called, not when the result is
    /// first enumerated.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement json, string what) =>
        json.ValueKind == JsonValueKind.Array ? json.EnumerateArray() : throw new FormatException(what + " is an array");

    /// <summary>
    /// The length must be exactly two, which lets the callers index both items without a check of
    /// their own.
    /// </summary>
    private static JsonElement[] Pair(JsonElement json, string expected) =>
        json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 ? json.EnumerateArray().ToArray() : throw new FormatException(expected);

    /// <summary>
    /// Names must match in case too: "Shader" is refused where "shader" is allowed. Callers make
    /// sure the JSON is an object first, because EnumerateObject throws a different exception on
    /// other kinds.
    /// </summary>
    private static void CheckKeys(JsonElement json, string what, params string[] allowed)
    {
        foreach (JsonProperty key in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, key.Name) < 0)
                throw new FormatException(what + " has no key \"" + key.Name + "\" (" + string.Join(", ", allowed) + ")");
        }
    }
}
