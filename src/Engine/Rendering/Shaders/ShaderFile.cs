/*
 * Turns shader source text into a ShaderDefinition, with defaults filled in and render states
 * resolved. Parse is the entry point: it brings either input form to a JsonDocument, then takes
 * the name, properties, keywords and passes from its root in that order. Properties must come
 * before passes, because a pass state written as "[_Name]" is looked up in the property list just
 * read. The readers share no mutable state; the origin string is handed down only so that Fault
 * can name the file. Reading stops at the first fault, so a caller gets a complete definition or
 * an exception.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Reads a shader file: the text form of <see cref="ShaderText"/>, or a JSON object with "name", optional
/// "properties" (name → { "kind", "default" }), optional "keywords" and one or more "passes" (GLSL sources a
/// string or an array of lines). Both are read into the same description and checked by the same code.
/// Faults throw <see cref="ShaderFileException"/> naming the file and what is wrong.
/// </summary>
internal static class ShaderFile
{
    /// <summary>
    /// Leniency for hand-written JSON only. The text form is parsed without these options, since
    /// its JSON comes from ToJsonString and holds neither comments nor trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Only the parsing step sits inside the try, so a JsonException becomes a ShaderFileException,
    /// while one that ShaderText throws itself, with its line number, passes through unchanged.
    /// </summary>
    public static ShaderDefinition Parse(string text, string origin)
    {
        JsonDocument doc;
        try
        {
            // The text form is written out as JSON and parsed again, so that the readers below
            // work on JsonElement alone and don't need a second version for JsonObject.
            doc = ShaderText.IsTextForm(text)
                ? JsonDocument.Parse(ShaderText.ToDescription(text, origin).ToJsonString())
                : JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw Fault(origin, "not JSON: " + e.Message);
        }
        // JsonElement values are views into the document and can't be read once it is disposed.
        // Whatever goes into the definition must therefore be a string, number or object of its
        // own by the end of this block, not an element or a lazy query over one.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Fault(origin, "the file must hold one JSON object");
            if (!root.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String ||
                string.IsNullOrWhiteSpace(nameElement.GetString()))
                throw Fault(origin, "missing \"name\"");
            string name = nameElement.GetString()!;
            var properties = ReadProperties(root, origin);
            var keywords = ReadKeywords(root, origin);
            var passes = ReadPasses(root, origin, properties);
            return new ShaderDefinition(name, properties, keywords, passes);
        }
    }

    /// <summary>
    /// Keeps the order of the file. A missing section is valid and gives an empty list, while a
    /// section of the wrong type is a fault.
    /// </summary>
    private static List<ShaderProperty> ReadProperties(JsonElement root, string origin)
    {
        var list = new List<ShaderProperty>();
        if (!root.TryGetProperty("properties", out JsonElement props))
            return list;
        if (props.ValueKind != JsonValueKind.Object)
            throw Fault(origin, "\"properties\" must be an object of name → { \"kind\", \"default\" }");
        foreach (JsonProperty p in props.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("kind", out JsonElement kindElement) ||
                kindElement.ValueKind != JsonValueKind.String)
                throw Fault(origin, "property " + p.Name + " has no \"kind\"");
            string kindText = kindElement.GetString()!;
            // Kind names are matched exactly, so "Color" is rejected where "color" is accepted. A
            // new kind needs an arm here and one in the switch for defaults below, whose last arm
            // treats whatever is left as a texture.
            ShaderPropertyKind kind = kindText switch
            {
                "color" => ShaderPropertyKind.Color,
                "float" => ShaderPropertyKind.Float,
                "int" => ShaderPropertyKind.Int,
                "vector" => ShaderPropertyKind.Vector,
                "matrix" => ShaderPropertyKind.Matrix,
                "texture" => ShaderPropertyKind.Texture,
                _ => throw Fault(origin, "property " + p.Name + " has the unknown kind \"" + kindText +
                    "\" (color, float, int, vector, matrix or texture)"),
            };
            bool hasDefault = p.Value.TryGetProperty("default", out JsonElement d);
            // Without a default, a color is all ones, a vector or number is zero, a matrix is the
            // identity and a texture is null. An int default is read as a float and cut towards
            // zero, so 2.9 gives 2.
            ShaderValue value = kind switch
            {
                ShaderPropertyKind.Color => ShaderValue.Of(ToColor(hasDefault ? Floats(d, 4, origin, p.Name) : [1, 1, 1, 1])),
                ShaderPropertyKind.Vector => ShaderValue.Of(ToVector(hasDefault ? Floats(d, 4, origin, p.Name) : [0, 0, 0, 0])),
                ShaderPropertyKind.Float => ShaderValue.Of(hasDefault ? Floats(d, 1, origin, p.Name)[0] : 0f),
                ShaderPropertyKind.Int => ShaderValue.OfInt(hasDefault ? (int)Floats(d, 1, origin, p.Name)[0] : 0),
                ShaderPropertyKind.Matrix => ShaderValue.Of(hasDefault ? ToMatrix(Floats(d, 16, origin, p.Name)) : Matrix4x4.Identity),
                _ => ShaderValue.Of(hasDefault ? DefaultTexture(d, origin, p.Name) : null),
            };
            list.Add(new ShaderProperty(p.Name, Shader.PropertyToID(p.Name), kind, value));
        }
        return list;
    }

    private static List<string> ReadKeywords(JsonElement root, string origin)
    {
        var list = new List<string>();
        if (!root.TryGetProperty("keywords", out JsonElement k))
            return list;
        if (k.ValueKind != JsonValueKind.Array)
            throw Fault(origin, "\"keywords\" must be an array of names");
        foreach (JsonElement e in k.EnumerateArray())
        {
            // An entry that is not a string becomes null here and so fails the same test as a
            // blank one. "FOG_ON" passes; "FOG-ON" throws because of the hyphen.
            string? word = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (string.IsNullOrWhiteSpace(word) || word.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
                throw Fault(origin, "keyword " + e + " is not a preprocessor name");
            if (!list.Contains(word))
                list.Add(word);
        }
        // Checked after repeats have been dropped, so the limit counts distinct keywords: 70
        // entries with 64 different names are accepted.
        if (list.Count > 64)
            throw Fault(origin, "more than 64 keywords");
        return list;
    }

    private static List<ShaderPass> ReadPasses(JsonElement root, string origin, List<ShaderProperty> properties)
    {
        if (!root.TryGetProperty("passes", out JsonElement passes) || passes.ValueKind != JsonValueKind.Array || passes.GetArrayLength() == 0)
            throw Fault(origin, "missing \"passes\" (an array with at least one pass)");
        var list = new List<ShaderPass>();
        int index = 0;
        foreach (JsonElement p in passes.EnumerateArray())
        {
            // Passes are counted from zero in messages, so a fault in the first one reads "pass
            // 0".
            string where = "pass " + index;
            if (p.ValueKind != JsonValueKind.Object)
                throw Fault(origin, where + " must be an object");
            string name = p.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            // Source gives null only when the field is absent; a field of the wrong type has
            // already thrown there. The fragment stage is required, whereas a missing vertex stage
            // falls back to the shared default.
            string? fragment = Source(p, "fragment", origin, where);
            if (fragment == null)
                throw Fault(origin, where + " has no \"fragment\" source");
            string vertex = Source(p, "vertex", origin, where) ?? ShaderPass.DefaultVertexStage;
            RenderState state = ReadState(p, origin, where, properties);
            // MeshState gets the JSON pass as well as the finished state, because the state alone
            // can't show whether zWrite or zTest was written in the file or came from the starting
            // values.
            list.Add(new ShaderPass(name, vertex, fragment, state, MeshState(p, state)));
            index++;
        }
        return list;
    }

    /// <summary>
    /// Starts from the opaque state and replaces only the fields the pass names, so a field left
    /// out keeps its opaque value.
    /// </summary>
    private static RenderState ReadState(JsonElement pass, string origin, string where, List<ShaderProperty> properties)
    {
        RenderState state = RenderState.Opaque;
        if (pass.TryGetProperty("blend", out JsonElement blend))
        {
            // "off" is stored as the factors One and Zero: source times 1 plus destination times 0
            // leaves just the source colour. The word must be lower case, unlike the factor names,
            // which State matches in any case.
            if (blend.ValueKind == JsonValueKind.String && blend.GetString() == "off")
                state = state with { srcBlend = new StateValue((int)BlendFactor.One), dstBlend = new StateValue((int)BlendFactor.Zero) };
            else if (blend.ValueKind == JsonValueKind.Array && blend.GetArrayLength() == 2)
                state = state with
                {
                    srcBlend = State<BlendFactor>(blend[0], origin, where, "blend", properties),
                    dstBlend = State<BlendFactor>(blend[1], origin, where, "blend", properties),
                };
            else
                throw Fault(origin, where + ": \"blend\" is \"off\" or [source, destination]");
        }
        if (pass.TryGetProperty("cull", out JsonElement cull))
            state = state with { cull = State<CullMode>(cull, origin, where, "cull", properties) };
        // JSON booleans are handled here because State takes only numbers and strings. "On", 1 or
        // "[_Property]" go through State with OnOff, which gives the same 0 and 1.
        if (pass.TryGetProperty("zWrite", out JsonElement zWrite))
            state = state with
            {
                zWrite = zWrite.ValueKind switch
                {
                    JsonValueKind.True => new StateValue(1),
                    JsonValueKind.False => new StateValue(0),
                    _ => State<OnOff>(zWrite, origin, where, "zWrite", properties),
                },
            };
        if (pass.TryGetProperty("zTest", out JsonElement zTest))
            state = state with { zTest = State<CompareFunction>(zTest, origin, where, "zTest", properties) };
        return state;
    }

    /// <summary>Meshes write depth and test it (LessEqual) unless the pass gives its own zWrite or zTest.</summary>
    private static RenderState MeshState(JsonElement pass, RenderState state) => state with
    {
        zWrite = pass.TryGetProperty("zWrite", out _) ? state.zWrite : new StateValue(1),
        zTest = pass.TryGetProperty("zTest", out _) ? state.zTest : new StateValue((int)CompareFunction.LessEqual),
    };

    /// <summary>
    /// Gives State an enum to check zWrite against. The values must stay equal to the 0 and 1 that
    /// ReadState stores for false and true.
    /// </summary>
    private enum OnOff
    {
        Off = 0,
        On = 1,
    }

    /// <summary>A state name ("SrcAlpha"), a number, or "[_Property]" naming a number property of the material.</summary>
    private static StateValue State<TEnum>(JsonElement e, string origin, string where, string field, List<ShaderProperty> properties)
        where TEnum : struct, Enum
    {
        // The value is looked up as an int, so TEnum must have int as its underlying type;
        // Enum.IsDefined throws an ArgumentException for another one. A fraction or an undefined
        // number falls through to the fault at the end.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int number) && Enum.IsDefined(typeof(TEnum), number))
            return new StateValue(number);
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // Tested before the enum names, so bracketed text is always a property reference: "[_Src]"
        // is looked up as "_Src", with exact case, among the properties of this file.
        if (text is ['[', .., ']'])
        {
            string property = text[1..^1];
            ShaderProperty? declared = properties.Find(p => p.name == property);
            if (declared == null || declared.kind is not (ShaderPropertyKind.Float or ShaderPropertyKind.Int))
                throw Fault(origin, where + ": \"" + field + "\" names " + property + ", which is not a float or int property");
            // Holds both the declared default, cut to an int, and the property's id, which ties
            // the state to that property.
            return new StateValue((int)declared.defaultValue.vector.X, declared.id);
        }
        // Enum.TryParse also accepts digits in a string, such as "7", whether or not a member has
        // that value, so IsDefined is needed to turn undefined ones away.
        if (text != null && Enum.TryParse(text, true, out TEnum value) && Enum.IsDefined(value))
            return new StateValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        throw Fault(origin, where + ": \"" + field + "\" cannot be " + e + " (one of " + string.Join(", ", Enum.GetNames<TEnum>()) +
            ", a number or [_Property])");
    }

    /// <summary>
    /// An array of lines is joined with line feeds, so ["a;", "b;"] becomes two lines of GLSL. Null
    /// means the field is absent, and the caller decides whether that is a fault.
    /// </summary>
    private static string? Source(JsonElement pass, string field, string origin, string where)
    {
        if (!pass.TryGetProperty(field, out JsonElement s))
            return null;
        if (s.ValueKind == JsonValueKind.String)
            return s.GetString();
        if (s.ValueKind == JsonValueKind.Array && s.EnumerateArray().All(l => l.ValueKind == JsonValueKind.String))
            return string.Join('\n', s.EnumerateArray().Select(l => l.GetString()));
        throw Fault(origin, where + ": \"" + field + "\" must be a string or an array of lines");
    }

    /// <summary>
    /// Returns exactly count values, which lets callers index the result without checking. For a
    /// count of 1, both 0.75 and [0.75] are accepted. ShaderText leaves a word it can't read as a
    /// number as a string, so a mistyped default in the text form is reported here.
    /// </summary>
    private static float[] Floats(JsonElement d, int count, string origin, string property)
    {
        if (count == 1 && d.ValueKind == JsonValueKind.Number)
            return [d.GetSingle()];
        if (d.ValueKind == JsonValueKind.Array && d.GetArrayLength() == count && d.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
            return d.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        throw Fault(origin, "property " + property + ": the default must be " + (count == 1 ? "a number" : count + " numbers"));
    }

    /// <summary>
    /// Null is a valid result only for "none". A value that is not a string, or a name
    /// DefaultTextures returns null for, throws instead, so a misspelt name is not taken for an
    /// empty texture.
    /// </summary>
    private static Texture2D? DefaultTexture(JsonElement d, string origin, string property)
    {
        string? name = d.ValueKind == JsonValueKind.String ? d.GetString() : null;
        if (name == "none")
            return null;
        return (name == null ? null : DefaultTextures.Named(name))
            ?? throw Fault(origin, "property " + property + ": a texture default is \"white\", \"black\", \"gray\" or \"none\"");
    }

    private static Color ToColor(float[] f) => new(f[0], f[1], f[2], f[3]);

    private static Vector4 ToVector(float[] f) => new(f[0], f[1], f[2], f[3]);

    /// <summary>Sixteen numbers, row by row.</summary>
    private static Matrix4x4 ToMatrix(float[] f) => new(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fault(...)" in a
    /// switch arm or after "??", and the compiler sees that the path ends there.
    /// </summary>
    private static ShaderFileException Fault(string origin, string what) => new("shader file " + origin + ": " + what);
}
