namespace Engine.Rendering;

/// <summary>
/// The materials a device draws meshes with when theirs cannot be used: the built-in lit shader, with the
/// values of the material it stands in for (copied again whenever that material changes), or plain white
/// when there was none.
/// </summary>
internal sealed class LitFallback
{
    private Material? _plain, _copy, _source;
    private int _sourceVersion;

    public Material For(Material? source)
    {
        if (source == null)
            return _plain ??= new Material(Lit()) { name = "Default Mesh Material", objectFlags = ObjectFlags.DontSave };
        _copy ??= new Material(Lit()) { objectFlags = ObjectFlags.DontSave };
        if (!ReferenceEquals(_source, source) || _sourceVersion != source.version)
        {
            _copy.CopyPropertiesFromMaterial(source);
            _copy.name = source.name;
            _source = source;
            _sourceVersion = source.version;
        }
        return _copy;
    }

    /// <summary>True for the materials this fallback hands out.</summary>
    public bool Holds(Material material) => ReferenceEquals(material, _plain) || ReferenceEquals(material, _copy);

    private static Shader Lit() => Shader.Find(BuiltinShaders.LitName)!;
}
