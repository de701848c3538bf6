// Shaders: shader files found by name, their passes, properties, keyword variants and render state, the global
// values, and materials. Compiling is the device's job.

using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A shader found by its name ("MARLO/ImageEffect/Blur"): a built-in one, or the package file
/// Shaders/&lt;name&gt;.shader. It declares properties with kinds and defaults, keywords, and passes of
/// GLSL 330 with their render state. On a window each pass is compiled when the shader is found (without
/// keywords) and again per set of enabled keywords on first use; a shader whose file or base variant is
/// broken logs one error line and is not supported, and drawing with it draws nothing.
/// The static members hold the global values and keywords that every material sees.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader?> Found = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, ShaderValue> Globals = new();
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    private static IContentSource? _foundIn;

    private readonly ShaderDefinition? _definition;
    /// <summary>Compiled variants a shader keeps; past this the least recently used one is freed.</summary>
    public const int MaxVariants = 32;

    private sealed class CompiledVariant
    {
        public object? program;
        public long lastUse;
    }

    private static long _variantUses;
    private readonly Dictionary<(int Pass, ulong Keywords), CompiledVariant> _variants = new();
    private GraphicsDevice? _variantsOf;
    private bool _toldOfEviction;

    private Shader(string name, ShaderDefinition? definition)
    {
        this.name = name;
        _definition = definition;
        isSupported = definition != null;
    }

    public string name { get; }

    /// <summary>False when the file is broken or a pass does not compile on this device.</summary>
    public bool isSupported { get; private set; }

    public int passCount => _definition?.passes.Count ?? 0;

    /// <summary>The keywords the shader's variants are compiled for; other keywords do not change it.</summary>
    public IReadOnlyList<string> keywords => _definition?.keywords ?? [];

    internal IReadOnlyList<ShaderPass> passes => _definition?.passes ?? [];

    internal IReadOnlyList<ShaderProperty> properties => _definition?.properties ?? [];

    public int GetPropertyCount() => properties.Count;

    public string GetPropertyName(int index) => properties[index].name;

    public ShaderPropertyKind GetPropertyType(int index) => properties[index].kind;

    /// <summary>The index of a declared property, or -1.</summary>
    public int FindPropertyIndex(string propertyName)
    {
        IReadOnlyList<ShaderProperty> list = properties;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].name == propertyName)
                return i;
        }
        return -1;
    }

    internal ShaderProperty? Declared(int id)
    {
        IReadOnlyList<ShaderProperty> list = properties;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id == id)
                return list[i];
        }
        return null;
    }

    public override string ToString() => name + (isSupported ? "" : " (not supported)");

    // ---- lookup ----

    /// <summary>The shader of that name, or null when neither the engine nor the package has one.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ReferenceEquals(_foundIn, Application.content))
        {
            Found.Clear();
            _foundIn = Application.content;
        }
        if (Found.TryGetValue(name, out Shader? cached))
            return cached;
        Shader? shader = null;
        if (BuiltinShaders.Source(name) is string builtin)
            shader = FromText(builtin, "(built-in " + name + ")", name);
        else if (IsPackageName(name) && Application.content.ReadBytes(PackagePath(name)) is byte[] bytes)
            shader = FromText(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), PackagePath(name), name);
        Found[name] = shader;
        return shader;
    }

    /// <summary>The package file that holds the shader of this name.</summary>
    public static string PackagePath(string name) => "Shaders/" + name + ".shader";

    /// <summary>
    /// A shader from the text of a shader file. A broken file logs one error line and gives a shader that is
    /// not supported; <paramref name="expectedName"/>, when given, must be the name the file declares.
    /// </summary>
    internal static Shader FromText(string text, string origin, string? expectedName = null)
    {
        ShaderDefinition definition;
        try
        {
            definition = ShaderFile.Parse(text, origin);
            if (expectedName != null && definition.name != expectedName)
                throw new ShaderFileException("shader file " + origin + ": declares the name \"" + definition.name + "\", not \"" + expectedName + "\"");
        }
        catch (ShaderFileException e)
        {
            ConsoleLog.LogError(e.Message);
            return new Shader(expectedName ?? origin, null);
        }
        var shader = new Shader(definition.name, definition);
        if (Graphics.device is { compilesShaders: true } device)
        {
            for (int pass = 0; pass < shader.passCount && shader.isSupported; pass++)
            {
                if (shader.Variant(device, pass, 0) == null)
                    shader.isSupported = false;
            }
        }
        return shader;
    }

    private static bool IsPackageName(string name) =>
        name.Length > 0 && name[0] != '/' && !name.Contains('\\') && !name.Split('/').Contains("..");

    internal static void ForgetFound() => Found.Clear();

    // ---- variants ----

    /// <summary>The enabled keywords of this shader for a material, as a bit per declared keyword.</summary>
    internal ulong KeywordMask(Material? material)
    {
        IReadOnlyList<string> words = keywords;
        ulong mask = 0;
        for (int i = 0; i < words.Count; i++)
        {
            if (GlobalKeywords.Contains(words[i]) || (material != null && material.IsKeywordEnabled(words[i])))
                mask |= 1UL << i;
        }
        return mask;
    }

    internal string KeywordText(ulong mask)
    {
        IReadOnlyList<string> words = keywords;
        var on = new List<string>();
        for (int i = 0; i < words.Count; i++)
        {
            if ((mask & (1UL << i)) != 0)
                on.Add(words[i]);
        }
        return on.Count == 0 ? "(none)" : string.Join(" ", on);
    }

    /// <summary>
    /// The device program of a pass for a keyword set, compiled on first use; null when it does not compile
    /// (logged once per pass and keyword set).
    /// </summary>
    internal object? Variant(GraphicsDevice device, int pass, ulong keywordMask)
    {
        if (!ReferenceEquals(_variantsOf, device))
        {
            _variants.Clear();
            _variantsOf = device;
        }
        if (_variants.TryGetValue((pass, keywordMask), out CompiledVariant? known))
        {
            known.lastUse = ++_variantUses;
            return known.program;
        }
        if (_variants.Count >= MaxVariants)
            EvictLeastUsed(device);
        var defines = new List<string>();
        for (int i = 0; i < keywords.Count; i++)
        {
            if ((keywordMask & (1UL << i)) != 0)
                defines.Add(keywords[i]);
        }
        ShaderPass p = passes[pass];
        object? program = device.CompileProgram(p, defines, out string? error);
        if (program == null)
            ConsoleLog.LogError("shader " + name + ": pass " + pass + (p.name.Length > 0 ? " (" + p.name + ")" : "") +
                ", keywords " + KeywordText(keywordMask) + ": " + (error ?? "does not compile"));
        _variants[(pass, keywordMask)] = new CompiledVariant { program = program, lastUse = ++_variantUses };
        return program;
    }

    // A script that sets a new keyword set every frame would otherwise compile and keep a program per frame.
    private void EvictLeastUsed(GraphicsDevice device)
    {
        (int, ulong) oldest = default;
        long oldestUse = long.MaxValue;
        foreach (var (key, variant) in _variants)
        {
            if (variant.lastUse < oldestUse)
            {
                oldestUse = variant.lastUse;
                oldest = key;
            }
        }
        if (_variants.Remove(oldest, out CompiledVariant? evicted) && evicted.program != null)
            device.ReleaseProgram(evicted.program);
        if (!_toldOfEviction)
        {
            _toldOfEviction = true;
            ConsoleLog.LogWarning("shader " + name + ": more than " + MaxVariants + " keyword sets in use; the least used variants are freed and compiled again when drawn");
        }
    }

    /// <summary>Compiled variants held for <paramref name="device"/> (tests and diagnostics).</summary>
    internal int VariantCount(GraphicsDevice device) => ReferenceEquals(_variantsOf, device) ? _variants.Count : 0;

    // ---- property ids ----

    public static int PropertyToID(string name) => ShaderProperties.ToId(name);

    // ---- globals ----

    public static void SetGlobalColor(string name, Color value) => SetGlobal(PropertyToID(name), ShaderValue.Of(value));
    public static void SetGlobalColor(int nameID, Color value) => SetGlobal(nameID, ShaderValue.Of(value));
    public static void SetGlobalFloat(string name, float value) => SetGlobal(PropertyToID(name), ShaderValue.Of(value));
    public static void SetGlobalFloat(int nameID, float value) => SetGlobal(nameID, ShaderValue.Of(value));
    public static void SetGlobalInt(string name, int value) => SetGlobal(PropertyToID(name), ShaderValue.OfInt(value));
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobal(PropertyToID(name), ShaderValue.Of(value));
    public static void SetGlobalVector(int nameID, Vector4 value) => SetGlobal(nameID, ShaderValue.Of(value));
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobal(PropertyToID(name), ShaderValue.Of(value));
    public static void SetGlobalMatrix(int nameID, Matrix4x4 value) => SetGlobal(nameID, ShaderValue.Of(value));
    public static void SetGlobalTexture(string name, Texture? value) => SetGlobal(PropertyToID(name), ShaderValue.Of(value));
    public static void SetGlobalTexture(int nameID, Texture? value) => SetGlobal(nameID, ShaderValue.Of(value));

    public static Color GetGlobalColor(string name) => Global(name).color;
    public static float GetGlobalFloat(string name) => Global(name).vector.X;
    public static int GetGlobalInt(string name) => (int)Global(name).vector.X;
    public static Vector4 GetGlobalVector(string name) => Global(name).vector;
    public static Matrix4x4 GetGlobalMatrix(string name) => Global(name).matrix;
    public static Texture? GetGlobalTexture(string name) => Global(name).texture;

    internal static bool TryGetGlobal(int id, out ShaderValue value) => Globals.TryGetValue(id, out value);

    internal static Dictionary<int, ShaderValue> globals => Globals;

    /// <summary>Grows with every change of a global value or keyword.</summary>
    internal static int globalsVersion { get; private set; }

    /// <summary>Raised after each global value is set, with its property id: for tools and tests that watch what reaches the shaders.</summary>
    public static event Action<int>? GlobalValueSet;

    private static void SetGlobal(int id, ShaderValue value)
    {
        Globals[id] = value;
        globalsVersion++;
        GlobalValueSet?.Invoke(id);
    }

    private static ShaderValue Global(string name) => Globals.GetValueOrDefault(PropertyToID(name));

    // ---- global keywords ----

    public static void EnableKeyword(string keyword)
    {
        if (GlobalKeywords.Add(keyword))
            globalsVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (GlobalKeywords.Remove(keyword))
            globalsVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);

    /// <summary>Clears global values, global keywords and found shaders (a fresh world in tests).</summary>
    internal static void ResetGlobals()
    {
        Globals.Clear();
        GlobalKeywords.Clear();
        Found.Clear();
        globalsVersion++;
    }
}
