using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelbrook.Native;

/// <summary>
/// Loads LuaJIT once per process with RTLD_NOW | RTLD_GLOBAL, before any Lua call, so that native Lua
/// modules opened later resolve their <c>lua_*</c> symbols against it; the binding's own imports are
/// mapped to the same handle. The build whose compiled code checks the watchdog's hook is preferred
/// (see <see cref="LuaLibrarySearch"/>); the system's library is the last resort.
/// </summary>
internal static class LuaRuntime
{
    /// <summary>The library name the binding's imports use; resolved to <see cref="Handle"/>.</summary>
    internal const string LibraryName = "luajit";

    /// <summary>The system's file names, tried after the preferred places; first found wins.</summary>
    public static readonly List<string> LibraryFiles = ["libluajit-5.1.so.2", "libluajit-5.1.so"];

    /// <summary>The system package that provides the library, named in the error when it is missing.</summary>
    public const string SystemPackage = "libluajit-5.1-2";

    private static readonly object Gate = new();
    private static nint _handle;
    private static string? _failure;

    /// <summary>The loader handle of the LuaJIT library; loads it on first use.</summary>
    public static nint Handle
    {
        get
        {
            EnsureLoaded();
            return _handle;
        }
    }

    public static bool IsLoaded => _handle != 0;

    /// <summary>Loads the library; throws <see cref="LuaRuntimeMissingException"/> naming the package to install.</summary>
    public static void EnsureLoaded()
    {
        if (_handle != 0)
            return;
        if (!TryLoad(out string? error))
            throw new LuaRuntimeMissingException(error);
    }

    /// <summary>Loads the library; on failure gives the one-line message for the user.</summary>
    public static bool TryLoad([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        lock (Gate)
        {
            if (_handle != 0)
            {
                error = null;
                return true;
            }
            if (_failure != null)
            {
                error = _failure;
                return false;
            }
            if (LuaSettings.Problem() is { } problem)
            {
                _failure = problem;
                error = problem;
                return false;
            }
            var tried = new List<string>();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS())
            {
                _handle = MachineCodeWindow.LoadWithRoom(() => OpenFirst(tried));
            }
            else
            {
                foreach (string file in LibraryFiles)
                {
                    if (NativeLibrary.TryLoad(file, out nint h))
                    {
                        _handle = h;
                        break;
                    }
                    tried.Add(file);
                }
            }
            if (_handle == 0)
            {
                _failure = "The LuaJIT runtime (" + LibraryFiles[0] + ") is not installed: install the system package "
                    + SystemPackage + " (apt-get install " + SystemPackage + ")";
                error = _failure;
                return false;
            }
            // Before the window, the graphics stack and their threads map anything near the library.
            if (MachineCodeWindow.Supported && MachineCodeWindow.Locate(LibDl.Symbol(_handle, "luaL_newstate")))
                MachineCodeWindow.Reserve();
            error = null;
            return true;
        }
    }

    private static nint OpenFirst(List<string> tried)
    {
        foreach (string file in LuaLibrarySearch.Candidates(LibraryFiles))
        {
            nint h = LibDl.Open(file, LibDl.RTLD_NOW | LibDl.RTLD_GLOBAL);
            if (h != 0)
                return h;
            tried.Add(LibDl.LastError());
        }
        return 0;
    }

    /// <summary>The file the library was loaded from (as the loader resolved it), or null before it loads.</summary>
    public static string? LoadedPath => _handle == 0 ? null : LibDl.FileOf(LibDl.Symbol(_handle, "luaL_newstate"));

    private static bool? _checksHooks;

    /// <summary>
    /// Whether compiled Lua code of the loaded library looks at debug hooks, so that the watchdog's hook stops
    /// a compiled loop too; found out once by a probe (a compiled loop, a hook armed from another thread).
    /// </summary>
    public static bool ChecksHooksInCompiledCode
    {
        get
        {
            lock (Gate)
                return _checksHooks ??= CompiledHookProbe.Run();
        }
    }

    /// <summary>One line for the log: which library, and whether its compiled code checks hooks.</summary>
    public static string Description =>
        "LuaJIT loaded from " + (LoadedPath ?? "?") + (ChecksHooksInCompiledCode
            ? "; its compiled code checks hooks, so the call time limit stops compiled loops"
            : "; its compiled code does not check hooks: a compiled loop past the call time limit ends the run after a grace period (scripts/build-luajit.sh builds the library that checks)");

    /// <summary>Address of an exported symbol of the LuaJIT library, or 0.</summary>
    public static nint Export(string symbol) =>
        NativeLibrary.TryGetExport(Handle, symbol, out nint address) ? address : 0;

    // Imports with [SuppressGCTransition] are bound when their caller is compiled, so the resolver is in
    // place from the moment the module loads; it loads the library on the first binding.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void InstallResolver() => NativeLibrary.SetDllImportResolver(typeof(LuaRuntime).Assembly, Resolve);
#pragma warning restore CA2255

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != LibraryName)
            return 0;
        EnsureLoaded();
        return _handle;
    }
}
