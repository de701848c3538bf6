using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>The game's image: the engine's image with a grey mode that draws it through a copy of its material with a grey shader.</summary>
public class UIImage : Image
{
    public const string DefaultGreyShaderName = "MARLO/UI/Default_Gray";
    public const string EtcGreyShaderName = "MARLO/UI/DefaultETC1_Gray";

    /// <summary>The renderer's shaders and materials; null until the platform provides them (grey mode then warns once and changes nothing).</summary>
    public static IUiMaterials? Materials { get; set; }

    /// <summary>Grey shader for images on the default UI shader; looked up on first need.</summary>
    public static object? GreyShader { get; set; }

    /// <summary>Grey shader for all other images (textures with separate alpha).</summary>
    public static object? GreyETCShader { get; set; }

    private static readonly HashSet<string> Warned = new();

    private object? _material;
    private object? _originalMaterial;
    private bool _isGrey;

    /// <summary>The material the image renders with; null is the default UI material.</summary>
    public object? material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    public bool isGrey => _isGrey;

    public void SetGrey(bool value)
    {
        if (_isGrey == value)
            return;
        if (!value)
        {
            _isGrey = false;
            material = _originalMaterial;
            _originalMaterial = null;
            return;
        }
        object? current = _material;
        bool standard = Materials?.UsesDefaultUiShader(current) ?? true;
        object? shader = standard
            ? GreyShader ??= Find(DefaultGreyShaderName)
            : GreyETCShader ??= Find(EtcGreyShaderName);
        if (shader == null || Materials == null)
            return;
        _isGrey = true;
        _originalMaterial = current;
        material = Materials.CopyWithShader(current, shader);
    }

    /// <summary>Forgets the class-wide shaders, the platform and the warnings given, as at process start.</summary>
    internal static void ResetGreyState()
    {
        Materials = null;
        GreyShader = GreyETCShader = null;
        Warned.Clear();
    }

    // A missing shader leaves the image as it is; the warning is written once per shader name per process.
    private static object? Find(string shaderName)
    {
        object? shader = Materials?.FindShader(shaderName);
        if (shader == null && Warned.Add(shaderName))
            Util.LogWarning("grey shader not found: " + shaderName);
        return shader;
    }
}
