/*
 * Packs two copies of the golden package, one as it is and one with four symbolic links leading to
 * a folder outside it, and compares the results. files.txt and lua.zip must match byte for byte,
 * and each link must have its own warning on standard error. The plain copy is packed first and
 * serves as the expected output, so no stored bytes are needed.
 */
using Kestrine.Tests.Golden;

namespace Kestrine.Tests.Resources;

/// <summary>Symbolic links in a package the packer reads: left out with a warning each, so nothing from outside
/// the package reaches files.txt or lua.zip.</summary>
public sealed class PackerLinkTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrine-packer-links-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void LinksToFilesAndFoldersAreSkippedWithAWarningAndTheOutputIsUnchanged()
    {
        // The same package packed without links is what the packer must make.
        string plain = Path.Combine(_root, "plain");
        BootPackage.CopyFolder(GoldenFiles.Package, plain);
        Packer.Program.PackGame(plain);
        string game = Path.Combine(_root, "game");
        BootPackage.CopyFolder(GoldenFiles.Package, game);
        string outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.lua"), "return 'from outside the package'");
        string streaming = Path.Combine(game, "StreamingAssets");
        // The order matters to the calls below, which use the indexes: 0 and 3 become file links,
        // 1 and 2 folder links.
        string[] links =
        [
            Path.Combine(streaming, "gamelua", "secret.lua"),
            Path.Combine(streaming, "lua", "outside"),
            Path.Combine(streaming, "res", "outside"),
            Path.Combine(game, "Kestrine", "Lua", "secret.lua"), // a framework script the packer mirrors into lua/
        ];
        File.CreateSymbolicLink(links[0], Path.Combine(outside, "secret.lua"));
        Directory.CreateSymbolicLink(links[1], outside);
        Directory.CreateSymbolicLink(links[2], outside);
        // A link can only be created in an existing folder; this call does nothing if the copied
        // package already has it.
        Directory.CreateDirectory(Path.GetDirectoryName(links[3])!);
        File.CreateSymbolicLink(links[3], Path.Combine(outside, "secret.lua"));

        var warnings = new StringWriter();
        TextWriter error = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even when packing throws.
        Console.SetError(warnings);
        try
        {
            Packer.Program.PackGame(game);
        }
        finally
        {
            Console.SetError(error);
        }

        foreach (string made in new[] { "files.txt", "lua.zip" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(plain, "StreamingAssets", made)), File.ReadAllBytes(Path.Combine(streaming, made)));
        Assert.False(File.Exists(Path.Combine(streaming, "lua", "secret.lua")));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (string link in links)
            Assert.Contains(lines, l => l.StartsWith("packer: warning: skipped the link " + link + " -> ") && l.EndsWith("(links are not followed)"));
    }
}
