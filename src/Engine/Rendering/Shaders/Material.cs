using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A shader with values: colours, floats, ints, vectors, matrices and textures by property, and the
/// keywords it enables. When it draws, each property takes the material's own value if it set one, else the
/// global value of that name, else the shader's declared default. Reading a property the material did not
/// set gives the shader's default.
/// </summary>
public class Material
{
    private readonly Dictionary<int, ShaderValue> _values = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        name = shader.name;
    }

    /// <summary>A copy: the same shader, values and keywords; later changes of either do not reach the other.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        objectFlags = source.objectFlags;
        CopyPropertiesFromMaterial(source);
    }

    public string name { get; set; }

    /// <summary>Grows with every change of a value, a keyword or the shader, so a device knows when to set them again.</summary>
    internal int version { get; private set; }

    public ObjectFlags objectFlags { get; set; }

    /// <summary>Changing the shader keeps the values; the new shader reads those it declares.</summary>
    public Shader shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value), "a material needs a shader");
            version++;
        }
    }

    public int passCount => _shader.passCount;

    public Color color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    /// <summary>The "_MainTex" texture: what a blit's source and a UI quad's texture are bound as.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(ShaderProperties.MainTex);
        set => SetTexture(ShaderProperties.MainTex, value);
    }

    public string[] shaderKeywords
    {
        get => _keywords.Order(StringComparer.Ordinal).ToArray();
        set
        {
            _keywords.Clear();
            foreach (string k in value ?? [])
                _keywords.Add(k);
            version++;
        }
    }

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _values.Clear();
        foreach (var (id, value) in source._values)
            _values[id] = value;
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        version++;
    }

    /// <summary>True when the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int nameID) => _values.ContainsKey(nameID) || _shader.Declared(nameID) != null;

    public void SetColor(string name, Color value) => Set(Shader.PropertyToID(name), ShaderValue.Of(value));
    public void SetColor(int nameID, Color value) => Set(nameID, ShaderValue.Of(value));
    public void SetFloat(string name, float value) => Set(Shader.PropertyToID(name), ShaderValue.Of(value));
    public void SetFloat(int nameID, float value) => Set(nameID, ShaderValue.Of(value));
    public void SetInt(string name, int value) => Set(Shader.PropertyToID(name), ShaderValue.OfInt(value));
    public void SetInt(int nameID, int value) => Set(nameID, ShaderValue.OfInt(value));
    public void SetVector(string name, Vector4 value) => Set(Shader.PropertyToID(name), ShaderValue.Of(value));
    public void SetVector(int nameID, Vector4 value) => Set(nameID, ShaderValue.Of(value));
    public void SetMatrix(string name, Matrix4x4 value) => Set(Shader.PropertyToID(name), ShaderValue.Of(value));
    public void SetMatrix(int nameID, Matrix4x4 value) => Set(nameID, ShaderValue.Of(value));
    public void SetTexture(string name, Texture? value) => Set(Shader.PropertyToID(name), ShaderValue.Of(value));
    public void SetTexture(int nameID, Texture? value) => Set(nameID, ShaderValue.Of(value));

    public Color GetColor(string name) => Get(Shader.PropertyToID(name)).color;
    public Color GetColor(int nameID) => Get(nameID).color;
    public float GetFloat(string name) => Get(Shader.PropertyToID(name)).vector.X;
    public float GetFloat(int nameID) => Get(nameID).vector.X;
    public int GetInt(string name) => (int)Get(Shader.PropertyToID(name)).vector.X;
    public int GetInt(int nameID) => (int)Get(nameID).vector.X;
    public Vector4 GetVector(string name) => Get(Shader.PropertyToID(name)).vector;
    public Vector4 GetVector(int nameID) => Get(nameID).vector;
    public Matrix4x4 GetMatrix(string name) => Get(Shader.PropertyToID(name)).matrix;
    public Matrix4x4 GetMatrix(int nameID) => Get(nameID).matrix;
    public Texture? GetTexture(string name) => Get(Shader.PropertyToID(name)).texture;
    public Texture? GetTexture(int nameID) => Get(nameID).texture;

    /// <summary>
    /// Makes this material's pass the state of the immediate drawing that follows (<see cref="GL"/>).
    /// False when the shader is not supported or has no such pass.
    /// </summary>
    public bool UsePass(int pass)
    {
        if (!_shader.isSupported || (uint)pass >= (uint)_shader.passCount)
            return false;
        return Graphics.RequireDevice().UsePass(this, pass);
    }

    /// <summary>The material's own values, for devices and recordings.</summary>
    internal Dictionary<int, ShaderValue> values => _values;

    /// <summary>The value a draw uses: own, else global, else the shader's default.</summary>
    internal ShaderValue Resolve(int id) =>
        _values.TryGetValue(id, out ShaderValue own) ? own
        : Shader.TryGetGlobal(id, out ShaderValue global) ? global
        : _shader.Declared(id)?.defaultValue ?? default;

    public override string ToString() => name + " (" + _shader.name + ")";

    private void Set(int id, ShaderValue value)
    {
        _values[id] = value;
        version++;
    }

    private ShaderValue Get(int id) =>
        _values.TryGetValue(id, out ShaderValue own) ? own : _shader.Declared(id)?.defaultValue ?? default;
}
