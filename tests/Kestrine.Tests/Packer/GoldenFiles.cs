using System.Runtime.CompilerServices;

namespace Kestrine.Tests.Golden;

/// <summary>
/// The tiny game package in Packer/package and what the packer makes of it, committed in Packer/expected.
/// With KESTRINE_WRITE_GOLDEN=1 the packer test writes its outputs there instead of comparing (see README.md).
/// </summary>
internal static class GoldenFiles
{
    public const string WriteVariable = "KESTRINE_WRITE_GOLDEN";

    public const string PlainBundle = "demo-plain.bundle";
    public const string EncryptedBundle = "demo.bundle";
    public const string ResourceList = "files.txt";
    public const string BundleManifest = "bundles.manifest";
    public const string ScriptArchive = "lua.zip";

    /// <summary>The source folder, not the build output, so that writing the golden files changes the tree.</summary>
    public static string Folder { get; } = Path.GetDirectoryName(SourceFile())!;

    public static string Package => Path.Combine(Folder, "package");

    public static string Streaming => Path.Combine(Package, "StreamingAssets");

    public static bool Writing => Environment.GetEnvironmentVariable(WriteVariable) == "1";

    public static string Expected(string name) => Path.Combine(Folder, "expected", name);

    public static byte[] Read(string name) => File.ReadAllBytes(Expected(name));

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
