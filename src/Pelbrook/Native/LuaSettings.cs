namespace Pelbrook.Native;

/// <summary>
/// The environment settings of the binding, checked before the library loads: a value that is not one of the
/// accepted ones is refused with one line naming them, rather than taken silently as the default.
/// </summary>
internal static class LuaSettings
{
    private static readonly (string Name, string[] Accepted, string Meaning)[] Choices =
    [
        ("PELBROOK_MCODE", ["default"], "default leaves LuaJIT's machine-code placement as the library has it"),
        ("PELBROOK_LUA_RAISE", ["script"], "script raises host functions' errors through Lua wrappers"),
        ("PELBROOK_JIT_WATCH", ["1"], "1 keeps the trace-event watch for the VM's life"),
    ];

    /// <summary>The one-line complaint about the first setting with a value that is not accepted, or null.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    internal static string? Problem(Func<string, string?> read)
    {
        foreach ((string name, string[] accepted, string meaning) in Choices)
        {
            string? value = read(name);
            if (!string.IsNullOrEmpty(value) && Array.IndexOf(accepted, value) < 0)
                return name + "=" + value + " is not understood: accepted " + string.Join(" or ", accepted)
                    + " (" + meaning + "), or leave it unset";
        }
        string? library = read(LuaLibrarySearch.Variable);
        if (!string.IsNullOrEmpty(library) && library != "system" && !File.Exists(library))
            return LuaLibrarySearch.Variable + "=" + library + " is not understood: accepted system (the system's LuaJIT), the path"
                + " of a LuaJIT library file, or leave it unset (beside the player, then the build cache, then the system's)";
        return null;
    }
}
