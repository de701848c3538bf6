namespace Pelbrook.Native;

/// <summary>
/// Where the LuaJIT library is looked for, in order: beside the program (where a shipped build puts it), then
/// the build cache of scripts/build-luajit.sh (its compiled code checks hooks), then the system's library by
/// name. PELBROOK_LUAJIT=system takes the system's library only; PELBROOK_LUAJIT=FILE takes that file only.
/// </summary>
internal static class LuaLibrarySearch
{
    public const string Variable = "PELBROOK_LUAJIT";
    public const string BuiltFile = "libluajit-5.1.so.2";
    private const string CacheFolder = "luajit-current";

    public static IEnumerable<string> Candidates(IReadOnlyList<string> systemNames) =>
        Candidates(Environment.GetEnvironmentVariable(Variable), AppContext.BaseDirectory, CacheRoots(), systemNames);

    internal static IEnumerable<string> Candidates(string? choice, string programFolder, IEnumerable<string> cacheRoots,
        IReadOnlyList<string> systemNames)
    {
        if (choice == "system")
            return systemNames;
        if (!string.IsNullOrEmpty(choice))
            return [choice];
        var files = new List<string> { Path.Combine(programFolder, BuiltFile) };
        foreach (string root in cacheRoots)
            files.Add(Path.Combine(root, CacheFolder, BuiltFile));
        return files.Where(File.Exists).Distinct().Concat(systemNames);
    }

    /// <summary>The cache folders scripts/build-luajit.sh may have built into, in its own order of preference.</summary>
    public static IEnumerable<string> CacheRoots()
    {
        string? own = Environment.GetEnvironmentVariable("KESTRINE_CACHE");
        if (!string.IsNullOrEmpty(own))
            yield return own;
        yield return "/var/cache/kestrine";
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(xdg))
            yield return Path.Combine(xdg, "kestrine");
        else if (!string.IsNullOrEmpty(home))
            yield return Path.Combine(home, ".cache", "kestrine");
    }
}
