using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>
/// Finds the open functions of native Lua modules: first in LuaJIT itself (<c>luaopen_bit</c>), then in the
/// module's shared library in the search folders ("socket.core" is socket/core.so, else socket.so).
/// </summary>
internal static class NativeModules
{
    /// <summary>Folders searched for module libraries, in order; defaults to the system's Lua 5.1 module folders.</summary>
    public static readonly List<string> SearchFolders = DefaultFolders();

    private static readonly Dictionary<string, nint> Opened = new();

    /// <summary>The default folders again, and no library remembered as opened (a world reset). Libraries stay
    /// loaded: states that opened their modules may still run their code.</summary>
    public static void Reset()
    {
        lock (SearchFolders)
        {
            SearchFolders.Clear();
            SearchFolders.AddRange(DefaultFolders());
        }
        lock (Opened)
            Opened.Clear();
    }

    internal static int OpenedCount
    {
        get
        {
            lock (Opened)
                return Opened.Count;
        }
    }

    public static List<string> DefaultFolders()
    {
        string multiarch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            Architecture.X86 => "i386-linux-gnu",
            _ => "x86_64-linux-gnu",
        };
        return
        [
            // an exported build carries the modules next to the player
            Path.Combine(AppContext.BaseDirectory, "lua", "5.1"),
            "/usr/lib/" + multiarch + "/lua/5.1",
            "/usr/local/lib/lua/5.1",
            "/usr/lib/lua/5.1",
            "/usr/local/lib/" + multiarch + "/lua/5.1",
        ];
    }

    /// <summary>The library files that may hold <paramref name="module"/>, in the order they are tried.</summary>
    public static IEnumerable<string> CandidateFiles(string module)
    {
        string extension = OperatingSystem.IsWindows() ? ".dll" : OperatingSystem.IsMacOS() ? ".dylib" : ".so";
        string own = module.Replace('.', '/') + extension;
        int dot = module.IndexOf('.');
        string? root = dot > 0 ? module[..dot] + extension : null;
        foreach (string folder in SearchFolders)
        {
            yield return Path.Combine(folder, own);
            if (root != null)
                yield return Path.Combine(folder, root);
        }
    }

    /// <summary>The address of <paramref name="openSymbol"/> for <paramref name="module"/>, or 0 with the places tried.</summary>
    public static nint FindOpener(string module, string openSymbol, List<string> tried)
    {
        nint builtin = LuaRuntime.Export(openSymbol);
        if (builtin != 0)
            return builtin;
        foreach (string file in CandidateFiles(module))
        {
            if (!File.Exists(file))
            {
                tried.Add(file);
                continue;
            }
            nint handle = Load(file);
            if (handle == 0)
            {
                tried.Add(file + " (" + LibDl.LastError() + ")");
                continue;
            }
            nint symbol = NativeLibrary.TryGetExport(handle, openSymbol, out nint address) ? address : 0;
            if (symbol != 0)
                return symbol;
            tried.Add(file + " (no " + openSymbol + ")");
        }
        return 0;
    }

    private static nint Load(string file)
    {
        lock (Opened)
        {
            if (Opened.TryGetValue(file, out nint h))
                return h;
            h = OperatingSystem.IsWindows()
                ? (NativeLibrary.TryLoad(file, out nint w) ? w : 0)
                : LibDl.Open(file, LibDl.RTLD_NOW | LibDl.RTLD_GLOBAL);
            if (h != 0)
                Opened[file] = h;
            return h;
        }
    }
}
