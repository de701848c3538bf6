using System.Text;

namespace Pelbrook;

/// <summary>
/// Finds and reads script files for the Lua states: a name is looked for in the state's search folders
/// in the order they were added. Constructing a loader installs it as the single loader of the process;
/// until one is constructed, a plain instance of this class serves.
/// </summary>
public class LuaFileLoader
{
    private static LuaFileLoader? _instance;

    public LuaFileLoader() => _instance = this;

    /// <summary>The installed loader.</summary>
    public static LuaFileLoader Instance => _instance ??= new LuaFileLoader();

    /// <summary>Drops the installed loader (a world reset): a plain instance serves again.</summary>
    internal static void Uninstall() => _instance = null;

    /// <summary>The file name a script name stands for: ".lua" is added when missing.</summary>
    public static string ScriptFileName(string name) =>
        name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name : name + ".lua";

    /// <summary>The full path of the first existing file named <paramref name="fileName"/> in the folders, or null.</summary>
    public virtual string? FindFile(string fileName, IReadOnlyList<string> searchFolders, List<string>? tried = null)
    {
        if (Path.IsPathRooted(fileName))
        {
            tried?.Add(fileName);
            return File.Exists(fileName) ? fileName : null;
        }
        foreach (string folder in searchFolders)
        {
            string path = Path.Combine(folder, fileName);
            tried?.Add(path);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The bytes of the file at <paramref name="fullPath"/>.</summary>
    public virtual byte[] ReadFile(string fullPath) => File.ReadAllBytes(fullPath);

    /// <summary>The message for a script found in no folder, in the form the scripts see.</summary>
    public static string NotFoundMessage(string fileName, IEnumerable<string> tried)
    {
        var text = new StringBuilder("cannot open ").Append(fileName).Append(": No such file or directory");
        foreach (string place in tried)
            text.Append("\n\tno file '").Append(place).Append('\'');
        return text.ToString();
    }
}
