// Package layout, the same for a package folder and for the android archive (whose root holds these
// paths; its assets/ folder is only the streaming assets):
//
//   Scenes/<name>.json        a scene, loaded by SceneManager.LoadScene("<name>")
//   Resources/<path>.json     a resource template, loaded by Resources.Load("<path>")
//   Resources/<path>.<ext>    pictures (.png, .jpg, .jpeg) and texts (.txt, .json, .xml, .lua, .bytes)
//                             for Resources.LoadTexture / LoadText / LoadBytes
//   StreamingAssets/...       streaming assets (assets/... in the android archive)
//
// A scene file is { "objects": [ <object>, ... ] }; a template file is one <object>:
//
//   {
//     "name": "bgImg",                                   required
//     "active": true, "tag": "Untagged", "layer": 0,     optional
//     "transform": { "position": [x, y, z], "rotation": [ex, ey, ez], "scale": [x, y, z] },
//     "layoutRect": { "anchorMin": [x, y], "anchorMax": [x, y], "pivot": [x, y],
//                        "sizeOffset": [w, h], "anchorOffset": [x, y],
//                        "rotation": [ex, ey, ez], "scale": [x, y, z] },
//     "components": [ { "type": "Image", "enabled": true, "fields": { "color": "#FFFFFFFF" } } ],
//     "children": [ <object>, ... ]
//   }
//
// "transform" and "layoutRect" are local values; "layoutRect" gives the object a LayoutRect.
// Component types are names registered in ComponentRegistry; field names are the component's saved
// members (see SerializableMembers) and their values follow SceneValues; a field holding an object, a
// transform or a component takes the path of an object of the same file ("World/Board"). Unknown keys, types and fields
// are errors: a file that says something the engine would ignore is a file with a mistake in it.
// Comments and trailing commas are allowed.

using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Reads scene and template files of the package and builds objects from them.</summary>
internal static class SceneFileLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] ObjectKeys = ["name", "active", "tag", "layer", "transform", "layoutRect", "components", "children"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "sizeOffset", "anchorOffset", "rotation", "scale"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    public static string ScenePath(string name) => "Scenes/" + name + ".json";
    public static string TemplatePath(string path) => "Resources/" + path + ".json";

    /// <summary>Reads and checks a scene file; a missing or bad file throws ContentException (and logs it).</summary>
    public static SceneFile ReadScene(string name)
    {
        string path = ScenePath(name);
        byte[] bytes = Application.content.ReadBytes(path)
            ?? throw Report(new ContentException(path, "",
                "scene '" + name + "' couldn't be loaded: the package " + Application.content.Location + " has no such file"));
        return Parse(name, path, bytes, isScene: true);
    }

    /// <summary>Reads a template file, or null when the package has none at that path.</summary>
    public static SceneFile? ReadTemplate(string resourcePath)
    {
        string path = TemplatePath(resourcePath);
        byte[]? bytes = Application.content.ReadBytes(path);
        return bytes == null ? null : Parse(resourcePath, path, bytes, isScene: false);
    }

    public static SceneFile Parse(string name, string path, byte[] bytes, bool isScene)
    {
        try
        {
            using JsonDocument doc = ParseJson(path, bytes);
            JsonElement root = doc.RootElement;
            var roots = new List<ObjectEntry>();
            if (isScene)
            {
                if (root.ValueKind != JsonValueKind.Object)
                    throw new ContentException(path, "", "a scene file must be an object with an \"objects\" array");
                CheckKeys(root, ["objects"], path, "");
                if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
                    throw new ContentException(path, "", "a scene file must be an object with an \"objects\" array");
                int index = 0;
                foreach (JsonElement o in objects.EnumerateArray())
                    roots.Add(ReadObject(o, path, "", index++));
            }
            else
                roots.Add(ReadObject(root, path, "", 0));
            return new SceneFile { Name = name, Path = path, Roots = roots };
        }
        catch (ContentException e)
        {
            throw Report(e);
        }
    }

    /// <summary>Builds the file's objects into the scene and wakes them.</summary>
    public static void Build(SceneFile file, Scene scene)
    {
        var roots = new List<SceneObject>(file.Roots.Count);
        var references = new List<PendingReference>();
        foreach (ObjectEntry entry in file.Roots)
            roots.Add(BuildDetached(entry, references));
        ResolveReferences(references, roots, file.Path);
        SceneActivation.AddRoots(scene, roots);
    }

    /// <summary>Builds an object tree that belongs to no scene (a template, or a tree about to join one).</summary>
    public static SceneObject BuildDetached(ObjectEntry entry)
    {
        var references = new List<PendingReference>();
        SceneObject root = BuildDetached(entry, references);
        ResolveReferences(references, [root], entry.Name);
        return root;
    }

    private readonly record struct PendingReference(Component Owner, SerializableMembers.Member Member, SceneReference Reference);

    private static void ResolveReferences(List<PendingReference> references, IReadOnlyList<SceneObject> roots, string file)
    {
        foreach (PendingReference r in references)
            r.Member.Set(r.Owner, r.Reference.Resolve(roots, r.Member.Type, file, r.Owner.GetType().Name + " on " + r.Owner.name));
    }

    private static SceneObject BuildDetached(ObjectEntry entry, List<PendingReference> references)
    {
        var obj = new SceneObject(entry.Name, null, entry.Rect) { tag = entry.Tag, layer = entry.Layer };
        obj._activeFlag = entry.Active;
        Transform t = obj.transform;
        if (t is LayoutRect rt)
        {
            if (entry.AnchorMin is { } amin) rt.anchorMin = amin;
            if (entry.AnchorMax is { } amax) rt.anchorMax = amax;
            if (entry.Pivot is { } pivot) rt.pivot = pivot;
            if (entry.SizeDelta is { } size) rt.sizeOffset = size;
            if (entry.AnchoredPosition is { } ap) rt.anchorOffset = ap;
        }
        else if (entry.Position is { } p)
            t.localPosition = p;
        if (entry.Rotation is { } r)
            t.localEulerAngles = r;
        if (entry.Scale is { } s)
            t.localScale = s;

        foreach (ComponentEntry c in entry.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type)!;
            if (component is Behaviour b)
                b._enabled = c.Enabled;
            foreach (var (member, value) in c.Values)
            {
                if (value is SceneReference reference)
                    references.Add(new PendingReference(component, member, reference));
                else
                    member.Set(component, value);
            }
            obj.Attach(component);
        }
        foreach (ObjectEntry childEntry in entry.Children)
        {
            SceneObject child = BuildDetached(childEntry, references);
            child._transform._parent = obj._transform;
            obj._transform._children.Add(child._transform);
        }
        return obj;
    }

    private static JsonDocument ParseJson(string path, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? " at line " + (line + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) : "";
            throw new ContentException(path, "", "malformed JSON" + where + ": " + FirstSentence(e.Message), e);
        }
    }

    private static ObjectEntry ReadObject(JsonElement json, string file, string parentPath, int index)
    {
        string fallbackPath = parentPath.Length == 0 ? "#" + index : parentPath + "/#" + index;
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, fallbackPath, "an object must be a JSON object, got " + json.ValueKind);
        if (!json.TryGetProperty("name", out JsonElement nameJson) || nameJson.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(nameJson.GetString()))
            throw new ContentException(file, fallbackPath, "the object has no \"name\" text");
        string name = nameJson.GetString()!;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(json, ObjectKeys, file, path);

        var entry = new ObjectEntry { Name = name };
        entry.Active = Get(json, "active", file, path, typeof(bool)) as bool? ?? true;
        entry.Tag = Get(json, "tag", file, path, typeof(string)) as string ?? "Untagged";
        entry.Layer = Get(json, "layer", file, path, typeof(int)) as int? ?? 0;

        bool hasTransform = json.TryGetProperty("transform", out JsonElement transform);
        bool hasRect = json.TryGetProperty("layoutRect", out JsonElement rect);
        if (hasTransform && hasRect)
            throw new ContentException(file, path, "an object has either \"transform\" or \"layoutRect\", not both");
        if (hasTransform)
        {
            RequireObject(transform, file, path, "transform");
            CheckKeys(transform, TransformKeys, file, path);
            entry.Position = Get(transform, "position", file, path, typeof(Vector3)) as Vector3?;
            entry.Rotation = Get(transform, "rotation", file, path, typeof(Vector3)) as Vector3?;
            entry.Scale = Get(transform, "scale", file, path, typeof(Vector3)) as Vector3?;
        }
        if (hasRect)
        {
            RequireObject(rect, file, path, "layoutRect");
            CheckKeys(rect, RectKeys, file, path);
            entry.Rect = true;
            entry.AnchorMin = Get(rect, "anchorMin", file, path, typeof(Vector2)) as Vector2?;
            entry.AnchorMax = Get(rect, "anchorMax", file, path, typeof(Vector2)) as Vector2?;
            entry.Pivot = Get(rect, "pivot", file, path, typeof(Vector2)) as Vector2?;
            entry.SizeDelta = Get(rect, "sizeOffset", file, path, typeof(Vector2)) as Vector2?;
            entry.AnchoredPosition = Get(rect, "anchorOffset", file, path, typeof(Vector2)) as Vector2?;
            entry.Rotation = Get(rect, "rotation", file, path, typeof(Vector3)) as Vector3?;
            entry.Scale = Get(rect, "scale", file, path, typeof(Vector3)) as Vector3?;
        }

        if (json.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, path, "\"components\" must be an array");
            foreach (JsonElement c in components.EnumerateArray())
                entry.Components.Add(ReadComponent(c, file, path));
        }
        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, path, "\"children\" must be an array");
            int i = 0;
            foreach (JsonElement child in children.EnumerateArray())
                entry.Children.Add(ReadObject(child, file, path, i++));
        }
        return entry;
    }

    private static ComponentEntry ReadComponent(JsonElement json, string file, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, path, "a component must be a JSON object with a \"type\"");
        CheckKeys(json, ComponentKeys, file, path);
        if (!json.TryGetProperty("type", out JsonElement typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "a component has no \"type\" text");
        string typeName = typeJson.GetString()!;
        Type type = ComponentRegistry.Resolve(typeName)
            ?? throw new ContentException(file, path,
                "unknown component type '" + typeName + "' (register it with ComponentRegistry.Register)");

        var entry = new ComponentEntry { Type = type };
        if (Get(json, "enabled", file, path, typeof(bool)) is bool enabled)
        {
            if (!typeof(Behaviour).IsAssignableFrom(type))
                throw new ContentException(file, path, "component '" + typeName + "' can't be disabled (it is not a behaviour)");
            entry.Enabled = enabled;
        }
        if (json.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, path, "\"fields\" of component '" + typeName + "' must be an object");
            foreach (JsonProperty field in fields.EnumerateObject())
            {
                SerializableMembers.Member member = SerializableMembers.Find(type, field.Name)
                    ?? throw new ContentException(file, path, "component '" + typeName + "' has no field '" + field.Name + "'");
                if (SceneReference.IsReferenceType(member.Type) && field.Value.ValueKind == JsonValueKind.String)
                {
                    entry.Values.Add((member, new SceneReference(field.Value.GetString()!)));
                    continue;
                }
                try
                {
                    entry.Values.Add((member, SceneValues.Read(field.Value, member.Type)));
                }
                catch (FormatException e)
                {
                    throw new ContentException(file, path, "field '" + typeName + "." + field.Name + "': " + e.Message, e);
                }
            }
        }
        return entry;
    }

    private static object? Get(JsonElement json, string key, string file, string path, Type type)
    {
        if (!json.TryGetProperty(key, out JsonElement value))
            return null;
        try
        {
            return SceneValues.Read(value, type);
        }
        catch (FormatException e)
        {
            throw new ContentException(file, path, "\"" + key + "\": " + e.Message, e);
        }
    }

    private static void RequireObject(JsonElement json, string file, string path, string key)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, path, "\"" + key + "\" must be an object");
    }

    private static void CheckKeys(JsonElement json, string[] allowed, string file, string path)
    {
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new ContentException(file, path, "unknown key \"" + p.Name + "\" (expected " + string.Join(", ", allowed) + ")");
        }
    }

    private static ContentException Report(ContentException e)
    {
        ConsoleLog.LogError(e.Message);
        return e;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
