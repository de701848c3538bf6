using Engine;
using Pelbrook;

namespace Player;

/// <summary>
/// The player's first log line: the files it runs on — the LuaJIT library, raylib, the folder of the Lua modules and
/// the fonts — so that a build moved to another machine shows whether it took its own files or the system's.
/// </summary>
internal static class LoadedFiles
{
    public static string Line()
    {
        var (file, checksHooks) = LuaState.LibraryFile;
        string luajit = file ?? "none";
        string hooks = checksHooks ? "checks hooks" : "stock";
        return "kestrine-player runs on: LuaJIT " + luajit + " (" + hooks + "), raylib " + Raylib() + ", Lua modules "
            + ModuleFolder() + ", fonts " + FirstFile(SystemFonts.LatinCandidates) + " and " + FirstFile(SystemFonts.CjkCandidates);
    }

    // .NET loads raylib from next to the player (an exported build) or from the package's runtime folder (a build tree).
    private static string Raylib()
    {
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "libraylib.so"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"),
        ];
        return FirstFile(candidates);
    }

    private static string ModuleFolder() => LuaState.ModuleFolderHolding("cjson.so") ?? "none found";

    private static string FirstFile(IEnumerable<string> candidates) => candidates.FirstOrDefault(File.Exists) ?? "none found";
}
