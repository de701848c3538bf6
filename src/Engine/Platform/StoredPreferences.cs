using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Small values stored by key between runs: integers, floats and texts, kept in memory and written as JSON to
/// "StoredPreferences.json" in the persistent data folder on <see cref="Save"/> and when the application quits or its
/// frame loop ends.
/// A key holds one kind of value; reading it as another kind gives the default. Main thread only.
/// </summary>
public static class StoredPreferences
{
    public const string FileName = "StoredPreferences.json";

    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static string? _loadedFrom;
    private static bool _dirty;

    /// <summary>The file the values are persisted to.</summary>
    public static string FilePath => Path.Combine(Application.savedDataFolder, FileName);

    public static int GetInt(string key, int defaultValue = 0) => Loaded().TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Loaded().TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Loaded().TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Store(key, value);

    public static void SetFloat(string key, float value) => Store(key, value);

    public static void SetString(string key, string value) => Store(key, value ?? "");

    public static bool HasKey(string key) => Loaded().ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Loaded().Remove(key))
            MarkDirty();
    }

    public static void DeleteAll()
    {
        Loaded().Clear();
        MarkDirty();
    }

    /// <summary>Writes the values to <see cref="FilePath"/> when they changed since the last save.</summary>
    public static void Save()
    {
        Loaded();
        if (!_dirty)
            return;
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        string path = _loadedFrom!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A name of this process's own: two players on one data folder save at the same moment, and a shared
        // name lets one rename the other's file away before that one renames it.
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(temp))
                File.Delete(temp);
            throw;
        }
        _dirty = false;
    }

    private static void Store(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Loaded()[key] = value;
        MarkDirty();
    }

    // The quit hook is (re)attached with every change: resetting the application drops its listeners.
    private static void MarkDirty()
    {
        _dirty = true;
        Application.quitting -= SaveOnQuit;
        Application.quitting += SaveOnQuit;
    }

    // The last chance to keep the values: a failure is logged, never thrown at the end of the run.
    private static void SaveOnQuit()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("saving preferences to " + FilePath + " failed: " + e.Message);
        }
    }

    /// <summary>The values of the current persistent data folder, read from its file the first time.</summary>
    private static Dictionary<string, object> Loaded()
    {
        string path = FilePath;
        if (_loadedFrom == path)
            return Values;
        Values.Clear();
        _dirty = false;
        _loadedFrom = path;
        if (File.Exists(path))
            Read(path);
        return Values;
    }

    // A damaged file loses the stored values (the engine log says so) rather than stopping the game.
    private static void Read(string path)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root)
                throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1)
                    continue;
                var (kind, value) = entry.First();
                object? parsed = kind switch
                {
                    "int" => value?.GetValue<int>(),
                    "float" => value?.GetValue<float>(),
                    "string" => value?.GetValue<string>(),
                    _ => null,
                };
                if (parsed != null)
                    Values[key] = parsed;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            ConsoleLog.LogWarning("stored preferences in " + path + " cannot be read (" + e.Message + "); starting empty");
        }
    }

    /// <summary>Forgets the values in memory without saving (tests switch folders within one process).</summary>
    internal static void Unload()
    {
        Values.Clear();
        _loadedFrom = null;
        _dirty = false;
    }
}
