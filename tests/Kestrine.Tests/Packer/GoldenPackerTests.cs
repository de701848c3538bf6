/*
 * Copies the golden package to a temporary folder, packs it there and compares five outputs with
 * the committed files byte for byte. When GoldenFiles.Writing is on, the same outputs overwrite
 * the committed files instead. Packing the copy keeps the source package unchanged.
 */
using Packer.Bundles;

namespace Kestrine.Tests.Golden;

/// <summary>The packer turns the golden package into exactly the committed golden files.</summary>
public sealed class GoldenPackerTests : IDisposable
{
    /// <summary>
    /// The game sits one level below the temporary folder, so Dispose deletes its parent to remove
    /// both.
    /// </summary>
    private readonly string _game = Path.Combine(Directory.CreateTempSubdirectory("kestrine-golden-").FullName, "game");

    public GoldenPackerTests() => BootPackage.CopyFolder(GoldenFiles.Package, _game);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_game)!, recursive: true);

    [Fact]
    public void ThePackerReproducesTheGoldenFilesByteForByte()
    {
        Packer.Program.PackGame(_game);
        string streaming = Path.Combine(_game, "StreamingAssets");
        // Four outputs are read from StreamingAssets after packing. The plain bundle is built
        // again in memory from its source folder.
        var made = new Dictionary<string, byte[]>
        {
            [GoldenFiles.PlainBundle] = BundlePacker.PlainBundle(Path.Combine(_game, BundlePacker.SourceFolder, "demo")).ToArray(),
            [GoldenFiles.EncryptedBundle] = File.ReadAllBytes(Path.Combine(streaming, BundlePacker.OutputFolder, "demo.bundle")),
            [GoldenFiles.ResourceList] = File.ReadAllBytes(Path.Combine(streaming, "files.txt")),
            [GoldenFiles.BundleManifest] = File.ReadAllBytes(Path.Combine(streaming, BundlePacker.OutputFolder, BundlePacker.ManifestFileName)),
            [GoldenFiles.ScriptArchive] = File.ReadAllBytes(Path.Combine(streaming, "lua.zip")),
        };

        foreach (var (name, bytes) in made)
        {
            if (GoldenFiles.Writing)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(GoldenFiles.Expected(name))!);
                File.WriteAllBytes(GoldenFiles.Expected(name), bytes);
                // Skips the comparison, so a writing run checks nothing against the old files.
                continue;
            }
            Assert.True(File.Exists(GoldenFiles.Expected(name)), "no golden file " + GoldenFiles.Expected(name));
            Assert.True(GoldenFiles.Read(name).AsSpan().SequenceEqual(bytes),
                $"the packer's {name} differs from the golden file; if the format changed on purpose, regenerate with {GoldenFiles.WriteVariable}=1");
        }
    }
}
