using Engine;
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>The game's image: the engine's image with a grey mode that draws it through a copy of its material with a grey shader.</summary>
public class UIImage : Image
{
    public const string DefaultGreyShaderName = "MARLO/UI/Default_Gray";
    public const string EtcGreyShaderName = "MARLO/UI/DefaultETC1_Gray";

    /// <summary>Grey shader for images on the default UI shader; looked up on first need.</summary>
    public static Shader? GreyShader { get; set; }

    /// <summary>Grey shader for all other images (textures with separate alpha).</summary>
    public static Shader? GreyETCShader { get; set; }

    private static readonly HashSet<string> Warned = new();

    private Material? _originalMaterial;
    private bool _isGrey;

    public bool isGrey => _isGrey;

    public void SetGrey(bool value)
    {
        if (_isGrey == value)
            return;
        if (!value)
        {
            _isGrey = false;
            material = _originalMaterial!;
            _originalMaterial = null;
            return;
        }
        Material current = material;
        bool standard = current.shader.name == defaultGraphicMaterial.shader.name;
        Shader? shader = standard
            ? GreyShader ??= Find(DefaultGreyShaderName)
            : GreyETCShader ??= Find(EtcGreyShaderName);
        if (shader == null)
            return;
        _isGrey = true;
        _originalMaterial = current;
        material = new Material(current) { shader = shader };
    }

    /// <summary>Forgets the class-wide shaders and the warnings given, as at process start.</summary>
    internal static void ResetGreyState()
    {
        GreyShader = GreyETCShader = null;
        Warned.Clear();
    }

    // A missing or unusable shader leaves the image as it is; the warning is written once per shader name per process.
    private static Shader? Find(string shaderName)
    {
        Shader? shader = Shader.Find(shaderName);
        if (shader is { isSupported: true })
            return shader;
        if (Warned.Add(shaderName))
            Util.LogWarning("grey shader not found: " + shaderName + (shader == null ? "" : " (it does not compile here)")
                + "; the image keeps its colours");
        return null;
    }
}
