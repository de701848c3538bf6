/*
 * Checks how `DesktopConfig.Load` fills the static paths in `AppConst` from an XML file. Each test
 * configures a package for the desktop first, then loads either a given file or, without an
 * argument, the package's own `config.xml`. Broken input must give one error line and leave the
 * default resource path.
 */
using Engine;

namespace Kestrine.Tests.Driver;

public class DesktopConfigTests
{
    /// <summary>
    /// The cases pin down a literal reading of the text. An empty element takes its default, but
    /// three spaces are kept as a value. The first `luaPath` in the text wins even when nested, so
    /// "/l/" beats "/second/". Entities stay undecoded, so "&amp;amp;" remains as written.
    /// </summary>
    [Theory]
    // frameworkPath, luaPath, resPath as written; expected values with "{S}" for the default streaming folder
    [InlineData("<frameworkPath>/fw/</frameworkPath><luaPath></luaPath><resPath>/res/</resPath>", "/fw/", "{S}gamelua/", "/res/")]
    [InlineData("<frameworkPath></frameworkPath><luaPath>   </luaPath><resPath></resPath>", "{S}lua/", "   ", "{S}")]
    [InlineData("<a><b><luaPath>/l/</luaPath></b></a><resPath>/r/</resPath><frameworkPath>/f/</frameworkPath><luaPath>/second/</luaPath>", "/f/", "/l/", "/r/")]
    [InlineData("<frameworkPath>/a&amp;b/</frameworkPath><luaPath>x</luaPath><resPath>y</resPath>", "/a&amp;b/", "x", "y")]
    public void ElementsAreTakenVerbatimAndEmptyOnesTakeTheDefault(string body, string framework, string lua, string res)
    {
        using var package = new PackageFixture();
        package.Configure("desktop");
        string file = Path.Combine(package.Root, "config.xml");
        File.WriteAllText(file, "<root>" + body + "</root>");

        DesktopConfig.Load(file);

        string streaming = Application.dataPath + "/StreamingAssets/";
        Assert.Equal(framework.Replace("{S}", streaming), AppConst.PcKestrine);
        Assert.Equal(lua.Replace("{S}", streaming), AppConst.PcLuaPath);
        Assert.Equal(res.Replace("{S}", streaming), AppConst.PcResPath);
    }

    /// <summary>
    /// Null content means the file is never written, so a missing file and a cut-off one give the
    /// same "cannot read" reason.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("<root><luaPath>/l/</luaPath></root>", "missing element(s) frameworkPath, resPath")]
    [InlineData("<root><luaPath>", "cannot read")]
    public void MissingOrBrokenConfigNamesTheFileAndKeepsTheDefaults(string? content, string reason)
    {
        using var package = new PackageFixture();
        package.Configure("desktop");
        string file = Path.Combine(package.Root, "config.xml");
        if (content != null)
            File.WriteAllText(file, content);
        var errors = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Error) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            DesktopConfig.Load(file);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }

        // Both absent elements are named in a single error, not one error each.
        var line = Assert.Single(errors);
        Assert.Contains(file, line);
        Assert.Contains(reason, line);
        // A file that fails to load must not leave the resource path empty.
        Assert.Equal(Application.dataPath + "/StreamingAssets/", AppConst.PcResPath);
    }

    [Fact]
    public void TheBootReadsThePackagesConfigNotTheCurrentFolders()
    {
        using var package = new PackageFixture();
        package.Configure("desktop");
        File.WriteAllText(Path.Combine(package.Package, "config.xml"),
            "<config><frameworkPath/><luaPath>/from/the/package/</luaPath><resPath/></config>");
        // Guards the test itself: if the current folder were the package, loading from either
        // place would look the same.
        Assert.NotEqual(Path.GetFullPath(package.Package), Environment.CurrentDirectory);

        DesktopConfig.Load();

        Assert.Equal("/from/the/package/", AppConst.PcLuaPath);
    }
}
