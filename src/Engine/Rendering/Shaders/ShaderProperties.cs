namespace Engine;

/// <summary>
/// Property names as small integers: every name gets one id for the life of the process, so materials and
/// devices look values up without hashing texts.
/// </summary>
internal static class ShaderProperties
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly object Gate = new();

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id))
                return id;
            id = Names.Count;
            Names.Add(name);
            Ids.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate)
            return (uint)id < (uint)Names.Count ? Names[id] : "#" + id;
    }

    public static int count
    {
        get
        {
            lock (Gate)
                return Names.Count;
        }
    }

    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int MainTexTexelSize = ToId("_MainTex_TexelSize");
    public static readonly int Color = ToId("_Color");
}
