// Runtime: the binding's own Lua code, embedded in the assembly and run when a state opens.

namespace Pelbrook;

/// <summary>Lua sources compiled into the binding (needed before any search folder exists).</summary>
internal static class EmbeddedScripts
{
    private static byte[]? _runtime;

    public static byte[] Runtime => _runtime ??= Read("pelbrook.runtime.lua");

    private static byte[] Read(string name)
    {
        using Stream s = typeof(EmbeddedScripts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
