/*
 * Checks how Util derives the data, content and relative folders from the platform, the version
 * and the package. Each test builds a PackageFixture, calls Configure, which also clears Util's
 * path caches, and compares the resulting paths as strings. The settings are process-wide, so the
 * fixture is held in a using declaration and resets the world when the test ends.
 */
using Engine;

namespace Kestrine.Tests.Driver;

public class FolderRulesTests
{
    [Theory]
    [InlineData("android", "1.0", "/1_0/")]
    [InlineData("android", "1.0.3", "/1_0_3/")]
    [InlineData("ios", "20", "/20/")]
    public void DeviceDataFolderIsNamedAfterTheVersion(string platform, string version, string folder)
    {
        using var package = new PackageFixture();
        package.Configure(platform, version);
        Assert.Equal(Application.savedDataFolder + folder, Util.DataPath);
    }

    [Fact]
    public void DataFolderIsFixedAtItsFirstComputation()
    {
        using var package = new PackageFixture();
        package.Configure("android", "1.0");
        string first = Util.DataPath;
        // Only the version changes, with no Configure call, so the caches stay filled and the very
        // same string object must come back.
        AppConst.Version = "2.0";
        Assert.Same(first, Util.DataPath);
    }

    [Fact]
    public void DesktopDataFolderIsThePackagesStreamingAssets()
    {
        using var package = new PackageFixture();
        package.Configure("desktop");
        Assert.Equal(package.Package + "/StreamingAssets/", Util.DataPath);
        Assert.Equal(package.Package + "/StreamingAssets/", Util.AppContentPath());
        Assert.Equal("file://" + package.Package + "/StreamingAssets/", Util.GetRelativePath());
        Assert.Equal(package.Package + "/Kestrine", AppConst.FrameworkRoot);
        Assert.Equal(2, AppConst.PlayerMode);
    }

    [Fact]
    public void ContentFolderPerPlatform()
    {
        using var package = new PackageFixture();
        package.Configure("android");
        Assert.Equal("jar:file://" + Application.dataPath + "!/assets/", Util.AppContentPath());
        Assert.Equal("file:///" + Util.DataPath, Util.GetRelativePath());
        Assert.Equal(3, AppConst.PlayerMode);
        Assert.Equal(0, Util.CheckRuntimeFile());

        package.Configure("ios");
        // The platform can be switched within one test because Configure clears the cached paths
        // again.
        Assert.EndsWith("/Raw/", Util.AppContentPath());
        Assert.Equal(0, Util.CheckRuntimeFile());
    }

    [Fact]
    public void ResourceSearchTakesTheFirstRegisteredFolderThatHoldsTheFile()
    {
        using var package = new PackageFixture();
        package.Configure("desktop");
        // The trailing slash belongs to the registered folder: the expected paths below are plain
        // concatenations.
        string a = Path.Combine(package.Root, "a") + "/", b = Path.Combine(package.Root, "b") + "/";
        Directory.CreateDirectory(a);
        Directory.CreateDirectory(b);
        File.WriteAllText(a + "x.txt", "a");
        File.WriteAllText(b + "x.txt", "b");
        File.WriteAllText(b + "y.txt", "b");
        Util.AddResSearchPath(a);
        Util.AddResSearchPath(b);

        // x.txt lies in both folders and a was registered first, so a wins; y.txt is only in b;
        // z.txt was never created and falls back to the shipped files folder.
        Assert.Equal(a + "x.txt", Util.GetResSearchPath("x.txt"));
        Assert.Equal(b + "y.txt", Util.GetResSearchPath("y.txt"));
        Assert.Equal(Application.shippedFilesFolder + "/z.txt", Util.GetResSearchPath("z.txt"));
    }
}
