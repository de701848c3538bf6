namespace Kestrine.Tests.Resources;

/// <summary>
/// A fresh folder for one test, with a "target" folder inside whose neighbours show anything written outside
/// the target. Deleted on dispose.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "kestrine-res-" + Guid.NewGuid().ToString("N"));
        Target = Path.Combine(Root, "target") + "/";
        Directory.CreateDirectory(Target);
    }

    /// <summary>The folder holding the target; nothing but "target" (and what a test puts there) may appear in it.</summary>
    public string Root { get; }

    /// <summary>The target folder, ending in "/".</summary>
    public string Target { get; }

    public string InTarget(string relative) => Target + relative;

    /// <summary>Every file and folder below the root that is not inside the target, relative to the root.</summary>
    public string[] OutsideTarget(params string[] allowed) =>
        Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Root, p))
            .Where(p => p != "target" && !p.StartsWith("target" + Path.DirectorySeparatorChar) && !allowed.Contains(p))
            .ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
