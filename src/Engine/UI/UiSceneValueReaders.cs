/*
 * Registers a RectOffset reader with SceneValues from a module initializer, so no other code has
 * to call Register before paddings can be read.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.UI;

/// <summary>Lets scene and template files set the UI's own value types: a padding is [left, right, top, bottom].</summary>
internal static class UiSceneValueReaders
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "registers the UI's scene value readers before any scene file is read")]
    internal static void Register() => SceneValues.RegisterReader(typeof(RectOffset), ReadRectOffset);

    private static object ReadRectOffset(JsonElement json)
    {
        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 4)
            throw new FormatException("a padding is [left, right, top, bottom], got " + json.GetRawText());
        var v = new int[4];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
            v[i++] = (int)SceneValues.Read(e, typeof(int))!;
        // Order matters: [4, 8, 2, 6] gives left 4, right 8, top 2, bottom 6.
        return new RectOffset(v[0], v[1], v[2], v[3]);
    }
}
