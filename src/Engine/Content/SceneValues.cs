/*
 * Converts one JSON element to an object of a requested .NET type, with Read as the entry point.
 * Read tries a registered reader first, then handles nullable types and null, then goes through
 * the built-in types in turn. Arrays, lists and nullables call Read again for their inner type, so
 * registered readers also apply to nested values. The built-in rules answer an unsuitable kind of
 * JSON with a FormatException. The only shared state is the reader table, which is locked for each
 * access but not while a reader runs.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns a JSON value of a scene file into a value of a field's type: numbers, booleans, strings, enums
/// (by name or number), vectors and quaternions ([x, y, ...]; a quaternion from three numbers is Euler
/// degrees), colours ([r, g, b, a] in 0..1 or "#RRGGBB[AA]"), rectangles ([x, y, width, height]), pictures
/// as package paths ("Resources/ui/bg.png"), lists and arrays of those. Other layers add readers for their
/// own types with <see cref="RegisterReader"/>.
/// </summary>
public static class SceneValues
{
    /// <summary>
    /// Keyed by exact type, so a reader for a base class isn't used for its subclasses. The
    /// dictionary is also its own lock; new code must take it too, as Dictionary doesn't support
    /// reads during a write.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, object?>> Readers = new();

    /// <summary>Reads values of <paramref name="type"/>; the reader throws FormatException for values it can't take.</summary>
    public static void RegisterReader(Type type, Func<JsonElement, object?> reader)
    {
        // A second registration for a type replaces the first, so a layer that extends a reader
        // must fetch the old one with ReaderOf before it registers its own.
        lock (Readers)
            Readers[type] = reader;
    }

    /// <summary>The reader registered for exactly <paramref name="type"/>, or null; lets a layer extend another layer's reader.</summary>
    public static Func<JsonElement, object?>? ReaderOf(Type type)
    {
        lock (Readers)
            return Readers.GetValueOrDefault(type);
    }

    /// <summary>The value for the type, or FormatException with what was expected.</summary>
    public static object? Read(JsonElement json, Type type)
    {
        Func<JsonElement, object?>? reader;
        lock (Readers)
            Readers.TryGetValue(type, out reader);
        // A registered reader goes before the rules below, so it can override a built-in type, and
        // it receives JSON null itself.
        if (reader != null)
            return reader(json);

        // For int?, null gives null and 5 is read again as int, so a reader registered for int
        // serves int? too.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, nullable);
        // Reference types take null here, so further down null arrives only for value types, which
        // reject it.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected("a string", json);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Expected("true or false", json);
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number. It returns false for 1.5 or 3000000000, so both end in the
        // FormatException.
        if (type == typeof(int))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw Expected("a whole number", json);
        if (type == typeof(byte))
            return json.ValueKind == JsonValueKind.Number && json.TryGetByte(out byte b) ? b : throw new FormatException("expected a whole number 0 to 255");
        if (type == typeof(long))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l) ? l : throw Expected("a whole number", json);
        if (type == typeof(float))
            return (float)Number(json);
        if (type == typeof(double))
            return Number(json);
        if (type.IsEnum)
            return ReadEnum(json, type);
        if (type == typeof(Vector2))
        {
            float[] v = Numbers(json, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Numbers(json, 2, 3);
            // A missing third number leaves z at 0: [3, 4] becomes (3, 4, 0).
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            float[] v = Numbers(json, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            float[] v = Numbers(json, 3, 4);
            return v.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2])) : new Quaternion(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Color))
            return ReadColor(json);
        if (type == typeof(Rect))
        {
            float[] v = Numbers(json, 4, 4);
            return new Rect(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Texture2D))
            return ReadTexture(json);
        // int[][] works by recursion, with int[] as its element type; int[,] has rank 2 and falls
        // through to the last throw.
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(json, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Array items = ReadArray(json, type.GetGenericArguments()[0]);
            // The length only sets the capacity, so the list starts empty and items must be added,
            // not assigned by index.
            var list = (IList)Activator.CreateInstance(type, items.Length)!;
            foreach (object? item in items)
                list.Add(item);
            return list;
        }
        // Finding the object takes the built roots, which SceneReference.Resolve has and this
        // method doesn't, so even a string throws here. Null has already returned above.
        if (SceneReference.IsReferenceType(type))
            throw Expected("the path of an object in this file as a string, such as \"World/Board\""
                + (type == typeof(SceneObject) ? "" : " (the field takes that object's " + type.Name + ")") + ", or null", json);
        throw new FormatException("fields of type " + type.Name + " can't be set from a scene file");
    }

    /// <summary>A picture of the package by its package path ("Resources/ui/bg.png").</summary>
    public static Texture2D ReadTexture(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw Expected("the package path of a picture", json);
        string path = json.GetString()!;
        return Resources.LoadTextureFile(path)
            ?? throw new FormatException("picture '" + path + "' is missing from the package or is not a PNG or JPEG");
    }

    private static Array ReadArray(JsonElement json, Type element)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected("an array", json);
        var array = Array.CreateInstance(element, json.GetArrayLength());
        int i = 0;
        // One bad element throws and the whole array is lost; no partial result is returned.
        foreach (JsonElement item in json.EnumerateArray())
            array.SetValue(Read(item, element), i++);
        return array;
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        // Enum.TryParse also accepts digits, so "99" would parse without a member of that value;
        // IsDefined rejects it.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out object? named)
            && Enum.IsDefined(type, named))
            return named;
        // Numbers skip the IsDefined test, so a flags combination such as 3 for 1 | 2 passes
        // without a name of its own.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n))
            return Enum.ToObject(type, n);
        throw Expected("one of " + string.Join(", ", Enum.GetNames(type)), json);
    }

    private static Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(json.GetString()!, out Color c) ? c : throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", json);
        float[] v = Numbers(json, 3, 4);
        // Three numbers give an opaque colour; components aren't clamped here.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private static double Number(JsonElement json) =>
        json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw Expected("a number", json);

    private static float[] Numbers(JsonElement json, int min, int max)
    {
        string what = min == max ? "an array of " + min + " numbers" : "an array of " + min + " to " + max + " numbers";
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected(what, json);
        int n = json.GetArrayLength();
        // Callers index the result up to min without checking, so this test is what keeps them in
        // bounds.
        if (n < min || n > max)
            throw Expected(what, json);
        var values = new float[n];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
            values[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Expected(what, json);
        return values;
    }

    /// <summary>
    /// Returns the exception for use in throw expressions. The raw text keeps the quotes, so "5"
    /// and 5 look different in the message.
    /// </summary>
    private static FormatException Expected(string what, JsonElement got) =>
        new("expected " + what + ", got " + Shorten(got.GetRawText()));

    /// <summary>
    /// A text of 41 characters becomes 37 plus three dots, so the result never exceeds 40.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";
}
