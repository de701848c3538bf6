using System.Globalization;
using System.Text.Json.Nodes;

namespace Engine.Rendering;

/// <summary>
/// The form a shader author writes: GLSL kept as plain text under a few header lines that start with '@'
/// (never valid GLSL), so an editor's GLSL support works on the stages.
/// <code>
/// // Comments before the first line starting with '@'.
/// @shader MARLO/ImageEffect/Bright
/// @property _MainTex texture white
/// @property _Threshold float 0.75
/// @property _Color color 1 1 1 0.5
/// @keywords LIGHTNING_ON FOG_ON
/// @pass Bright                      (a name is optional; each @pass starts one)
/// @blend off                        (or: @blend SrcAlpha OneMinusSrcAlpha, @blend [_Src] [_Dst])
/// @cull Off
/// @zWrite false                     (true, false or [_Property])
/// @zTest LessEqual
/// @vertex                           (optional; the lines up to the next '@' line are the stage)
/// @fragment
/// in vec2 uv; ...
/// </code>
/// The header becomes the same description the JSON form gives, so both forms share one reader and its checks.
/// </summary>
internal static class ShaderText
{
    /// <summary>True when the file is in this form: its first line that is not blank or a comment starts with '@'.</summary>
    public static bool IsTextForm(string text)
    {
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            return line.StartsWith('@');
        }
        return false;
    }

    public static JsonObject ToDescription(string text, string origin)
    {
        var root = new JsonObject();
        var properties = new JsonObject();
        var keywords = new JsonArray();
        var passes = new JsonArray();
        JsonObject? pass = null;
        string? stage = null;
        var source = new List<string>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        bool header = true;

        void EndStage()
        {
            if (stage != null && pass != null)
                pass[stage] = string.Join('\n', source);
            stage = null;
            source.Clear();
        }

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            string trimmed = line.Trim();
            if (!trimmed.StartsWith('@'))
            {
                if (stage != null)
                    source.Add(line);
                else if (trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                    throw Fault(origin, i, "GLSL outside a stage (start it with @vertex or @fragment)");
                continue;
            }
            EndStage();
            string[] words = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string directive = words[0][1..];
            string[] args = words[1..];
            switch (directive)
            {
                case "shader":
                    if (!header || args.Length != 1)
                        throw Fault(origin, i, "@shader comes once, first, with the lookup name");
                    root["name"] = args[0];
                    header = false;
                    break;
                case "property":
                    if (args.Length < 2)
                        throw Fault(origin, i, "@property NAME KIND [DEFAULT]");
                    var p = new JsonObject { ["kind"] = args[1] };
                    if (args.Length > 2)
                        p["default"] = Default(args[1], args[2..]);
                    properties[args[0]] = p;
                    break;
                case "keywords":
                    foreach (string k in args)
                        keywords.Add(k);
                    break;
                case "pass":
                    pass = new JsonObject();
                    if (args.Length > 0)
                        pass["name"] = string.Join(' ', args);
                    passes.Add(pass);
                    break;
                case "blend" or "cull" or "zWrite" or "zTest":
                    pass ??= NewPass(passes);
                    pass[directive] = State(directive, args, origin, i);
                    break;
                case "vertex" or "fragment":
                    pass ??= NewPass(passes);
                    stage = directive;
                    break;
                default:
                    throw Fault(origin, i, "unknown header line @" + directive +
                        " (@shader, @property, @keywords, @pass, @blend, @cull, @zWrite, @zTest, @vertex, @fragment)");
            }
            if (header && directive != "shader")
                throw Fault(origin, i, "the first header line is @shader NAME");
        }
        EndStage();
        if (properties.Count > 0)
            root["properties"] = properties;
        if (keywords.Count > 0)
            root["keywords"] = keywords;
        root["passes"] = passes;
        return root;
    }

    private static JsonObject NewPass(JsonArray passes)
    {
        var pass = new JsonObject();
        passes.Add(pass);
        return pass;
    }

    private static JsonNode Default(string kind, string[] values)
    {
        if (kind == "texture")
            return JsonValue.Create(values[0]);
        var numbers = new JsonArray();
        foreach (string v in values)
            numbers.Add(double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? JsonValue.Create(d) : JsonValue.Create(v));
        return numbers.Count == 1 ? numbers[0]!.DeepClone() : numbers;
    }

    private static JsonNode State(string directive, string[] args, string origin, int line)
    {
        if (directive == "blend")
        {
            if (args is ["off"])
                return JsonValue.Create("off");
            if (args.Length != 2)
                throw Fault(origin, line, "@blend off, or @blend SOURCE DESTINATION");
            return new JsonArray(Word(args[0]), Word(args[1]));
        }
        if (args.Length != 1)
            throw Fault(origin, line, "@" + directive + " takes one value");
        return directive == "zWrite" && args[0] is "true" or "false" ? JsonValue.Create(args[0] == "true") : Word(args[0]);
    }

    private static JsonNode Word(string w) =>
        int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? JsonValue.Create(n) : JsonValue.Create(w);

    private static ShaderFileException Fault(string origin, int line, string what) =>
        new("shader file " + origin + ": line " + (line + 1) + ": " + what);
}
