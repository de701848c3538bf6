using System.Xml;
using Engine;

namespace Kestrine;

/// <summary>
/// Reads the package's config.xml (beside its Scenes and StreamingAssets folders, wherever the player was started
/// from) into the three desktop folders of <see cref="AppConst"/>.
/// The first element of each name counts wherever it stands; its inner markup is taken verbatim, and an empty
/// element takes the default folder. A missing or unreadable file, or a missing element, is reported with one
/// error line naming the file and what is missing, and the defaults are used so the boot goes on.
/// </summary>
public static class DesktopConfig
{
    public const string FileName = "config.xml";

    public static void Load() => Load(Path.Combine(Application.dataPath, FileName));

    public static void Load(string path)
    {
        string? framework = null, lua = null, res = null;
        try
        {
            var doc = new XmlDocument { PreserveWhitespace = true };
            doc.Load(path);
            framework = FirstInnerXml(doc, "frameworkPath");
            lua = FirstInnerXml(doc, "luaPath");
            res = FirstInnerXml(doc, "resPath");
            var missing = new List<string>();
            if (framework == null) missing.Add("frameworkPath");
            if (lua == null) missing.Add("luaPath");
            if (res == null) missing.Add("resPath");
            if (missing.Count > 0)
                Util.LogError($"{Path.GetFullPath(path)}: missing element(s) {string.Join(", ", missing)}; using the default folder for each");
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException)
        {
            Util.LogError($"{Path.GetFullPath(path)}: cannot read the desktop configuration ({e.Message}); using the default folders");
        }
        string streaming = Application.dataPath + "/StreamingAssets/";
        AppConst.PcKestrine = OrDefault(framework, streaming + "lua/");
        AppConst.PcLuaPath = OrDefault(lua, streaming + "gamelua/");
        AppConst.PcResPath = OrDefault(res, streaming);
    }

    private static string? FirstInnerXml(XmlDocument doc, string name) =>
        doc.GetElementsByTagName(name) is { Count: > 0 } list ? list[0]!.InnerXml : null;

    private static string OrDefault(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
}
