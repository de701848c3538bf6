/*
 * Turns the JSON text of a clip into a MotionClip, checking each value as it is read so that bad
 * input stops at the first fault. Parse opens the document, reads the header fields, hands each
 * array element to ReadTrack or ReadEvent, and works out the length last because it may depend on
 * both. A place string such as "tracks[1].keys[0]" is passed down and extended at each level,
 * which is how the fault messages get their location. The class holds no state between calls apart
 * from the constant parser options.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads clip files (JSON, described in docs/animation.md): "name", "length", "frameRate", "wrap"
/// ("once", "loop", "pingPong", "clamp"), "tracks" (path, property, keys) and "events" (time, function, text or
/// number). Faults throw <see cref="AnimationFileException"/> naming the file and the place ("tracks[1].keys[0]").
/// </summary>
public static class ClipFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static MotionClip Parse(string text, string origin)
    {
        // JsonElements are views into the document and become invalid once it is disposed, so
        // everything the clip keeps must be read out as strings and floats inside this block.
        using (JsonDocument doc = OpenObject(text, origin, Fault))
        {
            JsonElement root = doc.RootElement;
            // The extension is stripped twice because clip files carry two:
            // "Resources/anim/PanelOpen.clip.json" gives "PanelOpen".
            string name = OptionalString(root, "name", origin, "name") ?? Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(origin));
            WrapMode wrap = ParseWrap(OptionalString(root, "wrap", origin, "wrap") ?? "once", origin, "wrap");
            float frameRate = root.TryGetProperty("frameRate", out JsonElement fr) ? Number(fr, origin, "frameRate") : 30f;

            var tracks = new List<ClipTrack>();
            if (root.TryGetProperty("tracks", out JsonElement list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw Fault(origin, "tracks: must be an array");
                int i = 0;
                foreach (JsonElement t in list.EnumerateArray())
                    tracks.Add(ReadTrack(t, origin, "tracks[" + i++ + "]"));
            }
            var events = new List<ClipEvent>();
            if (root.TryGetProperty("events", out JsonElement ev))
            {
                if (ev.ValueKind != JsonValueKind.Array)
                    throw Fault(origin, "events: must be an array");
                int i = 0;
                foreach (JsonElement e in ev.EnumerateArray())
                    events.Add(ReadEvent(e, origin, "events[" + i++ + "]"));
            }
            // Max throws on an empty sequence, hence the guards for clips with no tracks or no
            // events. A last key at 1.5 and an event at 2 give an end of 2.
            float end = tracks.Count == 0 ? 0f : tracks.Max(t => t.endTime);
            if (events.Count > 0)
                end = MathF.Max(end, events.Max(e => e.time));
            // A length in the file wins over the derived end, even when it is shorter than the
            // last key. The negative check below covers both: a clip with only a rotation track
            // whose last key is at -1 is refused too.
            float length = root.TryGetProperty("length", out JsonElement len) ? Number(len, origin, "length") : end;
            if (length < 0f)
                throw Fault(origin, "length: must be 0 or more, got " + length);
            return new MotionClip(name, length, tracks, events, wrap, frameRate);
        }
    }

    /// <summary>The file's JSON document, which must hold one object; faults through <paramref name="fault"/> (file, what).</summary>
    internal static JsonDocument OpenObject(string text, string origin, Func<string, string, AnimationFileException> fault)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, so one is added to match what an editor shows.
            throw fault(origin, "line " + (e.LineNumber + 1) + ": not JSON: " + e.Message);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives the document on this path, so it has to be disposed here.
            // On success the caller owns it and must dispose it.
            doc.Dispose();
            throw fault(origin, "the file must hold one JSON object");
        }
        return doc;
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Loop" is a fault.
    /// </summary>
    internal static WrapMode ParseWrap(string text, string origin, string where) => text switch
    {
        "once" => WrapMode.Once,
        "loop" => WrapMode.Loop,
        "pingPong" => WrapMode.PingPong,
        "clamp" => WrapMode.ClampForever,
        _ => throw Fault(origin, where + ": \"" + text + "\" is not a wrap mode (once, loop, pingPong or clamp)"),
    };

    /// <summary>
    /// Checks the track's own fields, reads all keys into lists, and only then builds the track,
    /// because a key's slopes need the neighbours on both sides.
    /// </summary>
    private static ClipTrack ReadTrack(JsonElement t, string origin, string where)
    {
        if (t.ValueKind != JsonValueKind.Object)
            throw Fault(origin, where + ": a track is an object with \"path\", \"property\" and \"keys\"");
        // An absent path becomes "", which names the animated object itself.
        string path = OptionalString(t, "path", origin, where + ".path") ?? "";
        string propertyText = OptionalString(t, "property", origin, where + ".property")
            ?? throw Fault(origin, where + ": missing \"property\"");
        if (!ClipProperties.TryParse(propertyText, out ClipProperty property))
            throw Fault(origin, where + ".property: \"" + propertyText + "\" is not one of " +
                string.Join(", ", Enum.GetValues<ClipProperty>().Select(ClipProperties.FileName)));
        string? propertyName = OptionalString(t, "name", origin, where + ".name");
        // The "or" belongs to the pattern, so the name test applies to both material properties
        // and to no others.
        if (property is ClipProperty.MaterialColor or ClipProperty.MaterialFloat && string.IsNullOrEmpty(propertyName))
            throw Fault(origin, where + ": a material track needs the property's \"name\" (\"_Color\")");
        if (!t.TryGetProperty("keys", out JsonElement keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            throw Fault(origin, where + ": missing \"keys\" (an array of [time, value] with at least one key)");
        string tangents = OptionalString(t, "tangents", origin, where + ".tangents") ?? "linear";
        if (tangents is not ("linear" or "smooth" or "flat"))
            throw Fault(origin, where + ".tangents: \"" + tangents + "\" is not linear, smooth or flat");

        int width = ClipProperties.Width(property);
        // These three lists run in parallel: index i in each belongs to the same key.
        var times = new List<float>();
        var values = new List<float[]>();
        var given = new List<(float[]? In, float[]? Out)>();
        int k = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            string at = where + ".keys[" + k++ + "]";
            float time;
            JsonElement value;
            // A default JsonElement has the kind Undefined, and TryGetProperty leaves the same
            // when the field is absent, so Undefined means "not given" below. An explicit null has
            // another kind and faults in Floats.
            JsonElement inTangent = default, outTangent = default;
            if (key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 2)
            {
                time = Number(key[0], origin, at + "[0]");
                value = key[1];
            }
            else if (key.ValueKind == JsonValueKind.Object && key.TryGetProperty("time", out JsonElement tm) && key.TryGetProperty("value", out value))
            {
                time = Number(tm, origin, at + ".time");
                key.TryGetProperty("in", out inTangent);
                key.TryGetProperty("out", out outTangent);
            }
            else
                throw Fault(origin, at + ": a key is [time, value] or { \"time\", \"value\", \"in\", \"out\" }");
            // Strictly rising times keep the divisor in Slopes above zero; two keys at 0.5 are
            // refused at the second one.
            if (times.Count > 0 && time <= times[^1])
                throw Fault(origin, at + ": key times must increase (" + time + " after " + times[^1] + ")");
            times.Add(time);
            // Rotations may be written with three or four numbers, so they can't go through the
            // fixed-width read, but they always come back as four floats.
            if (property == ClipProperty.Rotation)
                values.Add(RotationValue(value, origin, at));
            else
                values.Add(Floats(value, width, origin, at));
            given.Add((inTangent.ValueKind == JsonValueKind.Undefined ? null : Floats(inTangent, width, origin, at + ".in"),
                outTangent.ValueKind == JsonValueKind.Undefined ? null : Floats(outTangent, width, origin, at + ".out")));
        }

        // Rotation keys hold just a time and a quaternion and are slerped, so tangents are checked
        // above but have no effect here.
        if (property == ClipProperty.Rotation)
        {
            var rotations = new RotationKey[times.Count];
            for (int i = 0; i < rotations.Length; i++)
                rotations[i] = new RotationKey(times[i], new Quaternion(values[i][0], values[i][1], values[i][2], values[i][3]));
            return new ClipTrack(path, rotations);
        }
        // Values are stored per key and curves are per float, so this turns them around: a
        // position with two keys becomes three curves of two keyframes.
        var curves = new AnimationCurve[width];
        for (int c = 0; c < width; c++)
        {
            var frames = new Keyframe[times.Count];
            for (int i = 0; i < frames.Length; i++)
            {
                (float inSlope, float outSlope) = Slopes(tangents, times, values, i, c);
                // A tangent in the file overrides the computed slope for its own side only, and a
                // given 0 counts as given.
                frames[i] = new Keyframe(times[i], values[i][c], given[i].In?[c] ?? inSlope, given[i].Out?[c] ?? outSlope);
            }
            curves[c] = new AnimationCurve(frames);
        }
        return new ClipTrack(path, property, curves, propertyName);
    }

    /// <summary>
    /// Tangents of a key from its neighbours: linear gives each span its straight slope; smooth gives a key the
    /// slope between its two neighbours (flat at the ends); flat gives every key a zero slope.
    /// </summary>
    internal static (float In, float Out) Slopes(string mode, IReadOnlyList<float> times, IReadOnlyList<float[]> values, int i, int c)
    {
        int n = times.Count;
        float Slope(int a, int b) => (values[b][c] - values[a][c]) / (times[b] - times[a]);
        switch (mode)
        {
            case "linear":
                // With times 0, 1, 3 and values 0, 2, 2, the middle key gets 2 coming in and 0
                // going out. The outer side of an end key has no span and gets 0.
                return (i > 0 ? Slope(i - 1, i) : 0f, i < n - 1 ? Slope(i, i + 1) : 0f);
            case "smooth":
                // End keys lack a neighbour, and indexing past them would throw; a single key also
                // lands here.
                if (i == 0 || i == n - 1)
                    return (0f, 0f);
                // For the same keys the middle slope is (2 - 0) / (3 - 0), about 0.67, on both
                // sides.
                float s = Slope(i - 1, i + 1);
                return (s, s);
            default:
                return (0f, 0f);
        }
    }

    /// <summary>A rotation as a quaternion [x, y, z, w] or as Euler angles in degrees [x, y, z].</summary>
    private static float[] RotationValue(JsonElement value, string origin, string where)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            float[] e = Floats(value, 3, origin, where);
            Quaternion q = EulerAngles.ToQuaternion(new Vector3(e[0], e[1], e[2]));
            return [q.X, q.Y, q.Z, q.W];
        }
        float[] f = Floats(value, 4, origin, where);
        var n = new Quaternion(f[0], f[1], f[2], f[3]);
        // Normalizing a quaternion of almost no length would divide by nearly zero; the limit is
        // on the squared length, so it means a length under 1e-6.
        if (n.LengthSquared() < 1e-12f)
            throw Fault(origin, where + ": a rotation quaternion cannot be zero");
        // Any other length is accepted and scaled, so [0, 0, 0, 2] is read as [0, 0, 0, 1].
        n = Quaternion.Normalize(n);
        return [n.X, n.Y, n.Z, n.W];
    }

    private static ClipEvent ReadEvent(JsonElement e, string origin, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("time", out JsonElement time))
            throw Fault(origin, where + ": an event is { \"time\", \"function\" } with an optional \"text\" or \"number\"");
        string function = OptionalString(e, "function", origin, where + ".function") ?? "";
        // An absent function and an empty one are refused alike.
        if (function.Length == 0)
            throw Fault(origin, where + ": missing \"function\"");
        string? text = OptionalString(e, "text", origin, where + ".text");
        float number = e.TryGetProperty("number", out JsonElement n) ? Number(n, origin, where + ".number") : 0f;
        return new ClipEvent(Number(time, origin, where + ".time"), function, text, number);
    }

    /// <summary>
    /// Returns null only when the field is absent; a field set to null faults. The parent must
    /// already be known to be an object, since TryGetProperty throws its own exception on other
    /// kinds.
    /// </summary>
    internal static string? OptionalString(JsonElement parent, string field, string origin, string where)
    {
        if (!parent.TryGetProperty(field, out JsonElement e))
            return null;
        if (e.ValueKind != JsonValueKind.String)
            throw Fault(origin, where + ": must be a string");
        return e.GetString();
    }

    internal static float Number(JsonElement e, string origin, string where)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Fault(origin, where + ": must be a number, got " + e.ValueKind.ToString().ToLowerInvariant());
        // A number too large for a float, such as 1e40, comes back as infinity, which the next
        // check turns into a fault.
        float f = e.GetSingle();
        if (!float.IsFinite(f))
            throw Fault(origin, where + ": must be a finite number");
        return f;
    }

    private static float[] Floats(JsonElement e, int count, string origin, string where)
    {
        if (count == 1 && e.ValueKind == JsonValueKind.Number)
            return [Number(e, origin, where)];
        // Lets one-float properties be keyed with true or false, read as 1 and 0; inside an array
        // only numbers pass.
        if (count == 1 && e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return [e.ValueKind == JsonValueKind.True ? 1f : 0f];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Fault(origin, where + ": must be " + (count == 1 ? "a number" : "an array of " + count + " numbers"));
        var f = new float[count];
        for (int i = 0; i < count; i++)
            f[i] = Number(e[i], origin, where + "[" + i + "]");
        return f;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions and
    /// pass it to OpenObject as a delegate.
    /// </summary>
    internal static AnimationFileException Fault(string origin, string what) => new("clip file " + origin + ": " + what);
}
