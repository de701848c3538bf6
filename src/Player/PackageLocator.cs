namespace Player;

/// <summary>Finds the demo package when no --package is given: a "game" folder in or above the working directory or the executable.</summary>
public static class PackageLocator
{
    public const string DefaultFolderName = "game";

    public static string? FindDefault(string workingDirectory, string baseDirectory)
    {
        foreach (string start in new[] { workingDirectory, baseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, DefaultFolderName);
                if (Directory.Exists(candidate) && LooksLikePackage(candidate))
                    return candidate;
            }
        }
        return null;
    }

    /// <summary>A package has its scenes or its streaming assets at the top.</summary>
    public static bool LooksLikePackage(string folder) =>
        Directory.Exists(Path.Combine(folder, "Scenes")) || Directory.Exists(Path.Combine(folder, "StreamingAssets"));
}
