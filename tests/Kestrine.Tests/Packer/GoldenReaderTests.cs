/*
 * Feeds the committed golden files to the code that reads them: the bundle loader, the decryption,
 * the resource list and the first boot on a device. Expected values are written out in the tests
 * or read from the golden package's sources, so a reader that changes shows up without running the
 * packer. The constructor and Dispose both reset the world, because loading templates and booting
 * leave engine state behind.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Corvel.encrypt;
using Engine;
using Packer.Bundles;

namespace Kestrine.Tests.Golden;

/// <summary>What the engine's and the host's readers give for the committed golden files.</summary>
public sealed class GoldenReaderTests : IDisposable
{
    /// <summary>
    /// The encrypted golden file decrypts only under the name it was packed with, here the packer's
    /// default.
    /// </summary>
    private static readonly string KeyName = BundlePacker.DefaultKeyName;

    public GoldenReaderTests() => EngineLoop.ResetWorld();

    public void Dispose() => EngineLoop.ResetWorld();

    private static string Source(string relative) => File.ReadAllText(Path.Combine(GoldenFiles.Package, "BundleSource", "demo", relative));

    [Fact]
    public void TheGoldenBundleLoadsEveryKindOfEntry()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(GoldenFiles.Read(GoldenFiles.PlainBundle))!;

        // Names carry their folder but no extension, and their order is part of the check.
        Assert.Equal(["data/table", "pictures/dot", "texts/greeting", "ui/panel"], bundle.GetAllAssetNames());
        // The values 255 and 254 are not valid UTF-8, so these bytes would not survive being
        // handled as text.
        Assert.Equal([0, 1, 2, 0, 255, 254, 0, 7], bundle.LoadBytes("data/table"));
        Assert.Equal("你好, golden\n", bundle.LoadText("texts/greeting"));
        Texture2D dot = bundle.LoadTexture("pictures/dot")!;
        Assert.Equal((2, 2, "dot"), (dot.width, dot.height, dot.name));
        // rows count from the bottom: the picture's top row is red, green
        Assert.Equal(new[] { Color.red, Color.green, Color.blue, Color.white },
            new[] { dot.GetPixel(0, 1), dot.GetPixel(1, 1), dot.GetPixel(0, 0), dot.GetPixel(1, 0) });
        SceneObject panel = bundle.LoadTemplate("ui/panel")!;
        Assert.Equal("panel", panel.name);
        Assert.NotNull(panel.transform.Find("slot"));
    }

    [Fact]
    public void TheGoldenEncryptedBundleDecryptsToTheGoldenBundleInMemoryAndAsAStream()
    {
        byte[] plain = GoldenFiles.Read(GoldenFiles.PlainBundle);
        byte[] file = GoldenFiles.Read(GoldenFiles.EncryptedBundle);
        var encrypt = new Corvel.encrypt.Encrypt();
        // The key name is set before decrypting, since it is part of what the region is XORed
        // with.
        encrypt.SetEncryptResKey(KeyName);

        Assert.True(encrypt.CheckNeedEncryptRes(file));
        // The result is longer than the plain bundle, so it is compared in two slices split at
        // plain.Length.
        byte[] decrypted = encrypt.EncryptRes(file)!;
        // the plain bundle, then the tail that keys the file, untouched
        Assert.Equal(plain, decrypted[..plain.Length]);
        Assert.Equal(file[plain.Length..], decrypted[plain.Length..]);

        using Stream stream = encrypt.EncryptResByPath(GoldenFiles.Expected(GoldenFiles.EncryptedBundle))!;
        Assert.IsType<AssetBundleEncryptStream>(stream);
        var read = new MemoryStream();
        stream.CopyTo(read);
        // Streaming from disk must give the same bytes as decrypting in memory, tail included.
        Assert.Equal(decrypted, read.ToArray());

        // CopyTo left the stream at its end; the bundle has to be read from the start.
        stream.Position = 0;
        AssetBundle bundle = AssetBundle.LoadFromStream(stream)!;
        Assert.Equal("你好, golden\n", bundle.LoadText("texts/greeting"));
        bundle.Unload();

        var wrongKey = new Corvel.encrypt.Encrypt();
        wrongKey.SetEncryptResKey(KeyName + "!");
        // A wrong key still yields bytes rather than null; the only sign is that they differ from
        // the plain bundle.
        Assert.NotEqual(plain, wrongKey.EncryptRes(file)![..plain.Length]);
    }

    [Fact]
    public void TheGoldenResourceListNamesEachListedFileWithItsDigestAndSize()
    {
        // The keys are written in the order the list must have, because they are compared with its
        // lines in sequence.
        var contents = new Dictionary<string, byte[]>
        {
            ["bundles/bundlekey.txt"] = "kestrine-demo\n"u8.ToArray(),
            ["bundles/bundles.manifest"] = GoldenFiles.Read(GoldenFiles.BundleManifest),
            ["bundles/demo.bundle"] = GoldenFiles.Read(GoldenFiles.EncryptedBundle),
            ["gamelua/views/Menu.lua"] = File.ReadAllBytes(Path.Combine(GoldenFiles.Streaming, "gamelua", "views", "Menu.lua")),
            ["lua/kit/Probe.lua"] = File.ReadAllBytes(Path.Combine(GoldenFiles.Streaming, "lua", "kit", "Probe.lua")),
            ["res/notes.txt"] = File.ReadAllBytes(Path.Combine(GoldenFiles.Streaming, "res", "notes.txt")),
        };
        string text = File.ReadAllText(GoldenFiles.Expected(GoldenFiles.ResourceList));

        Assert.EndsWith("\n", text);
        // Dropping the final newline keeps Split from adding an empty last line, which would match
        // no key.
        string[] lines = text[..^1].Split('\n');
        Assert.Equal(contents.Keys, lines.Select(ResourceList.PathOf));
        foreach (string line in lines)
        {
            string[] fields = line.Split('|');
            byte[] content = contents[fields[0]];
            // Comparing whole arrays also fixes the field count at three: path, lowercase MD5 and
            // decimal size.
            Assert.Equal([fields[0], Convert.ToHexStringLower(MD5.HashData(content)), content.Length.ToString()], fields);
        }
    }

    [Fact]
    public void TheDeviceUnpacksTheGoldenScriptArchiveAndRunsItsScripts()
    {
        using var package = new ExtractionPackage();
        string data = package.DataFolder();
        package.SeedResources(data); // the binding's base scripts in lua/, as an earlier boot left them
        // DataFolder's result ends in "/", so names are simply appended. The archive brings only
        // Probe.lua for lua/, which is why the base scripts had to be seeded first.
        File.Copy(GoldenFiles.Expected(GoldenFiles.ScriptArchive), data + "lua.zip");
        package.Boot.Configure("android");

        package.BootToEnd();

        Assert.True(package.Started(), "Lua did not start from the unpacked archive");
        // Global uses Lua's tostring, so a script that never ran would show up as "nil" here.
        Assert.Equal(("golden", "golden", "golden", "menu"),
            (package.Global("GameOrigin"), package.Global("ConfigOrigin"), package.Global("SceneOrigin"), package.Global("Menu.title")));
        using var zip = ZipFile.OpenRead(GoldenFiles.Expected(GoldenFiles.ScriptArchive));
        string[] expected =
        [
            "gamelua/Game.lua", "gamelua/GameConfig.lua", "gamelua/GameScene.lua", "gamelua/LoadingView.lua",
            "gamelua/views/Menu.lua", "lua/kit/Probe.lua",
        ];
        // Checks order and completeness at once: an extra entry, even one for a folder, would
        // fail.
        Assert.Equal(expected, zip.Entries.Select(e => e.FullName));
        // Seeding left the package's own lua/kit/Probe.lua in the data folder, so equality here
        // also shows that unpacking replaced it.
        foreach (string name in expected)
            Assert.Equal(File.ReadAllBytes(Path.Combine(GoldenFiles.Streaming, name)), File.ReadAllBytes(data + name));
    }
}
