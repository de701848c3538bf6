
/*
 * Checks from inside Lua which effect classes and members scripts can reach. The tests run Lua
 * chunks through the Lua and Text members inherited from SurfaceTest and compare the results in
 * C#. One compares the kinds of listed members, one reads and writes fields on live components,
 * and one makes sure that the scene-only effects are not visible.
 */
namespace Kestrine.Tests.Effects;

/// <summary>What scripts see of the effects: the members of each class, of its kind, and their values.</summary>
public class EffectSurfaceTests : SurfaceTest
{
    private static readonly string[] LightFields =
    [
        "_Ambient", "_AmbientIntensity", "_CharDiffuse", "_CharDiffuseIntensity", "_CharSpecular", "_CharSpecularIntensity",
        "_ObjDiffuse", "_ObjDiffuseIntensity", "_ObjSpecular", "_ObjSpecularIntensity", "_FogDensity", "_FogGradient", "_FogInfo",
        "_HeightFogInfo", "_SunDir", "_SunFogInfo", "_SkyFogColor", "_SkyHeightFogInfo", "_FogTexure1", "_LightningEnable",
        "_LightningColor", "_LightningX", "_LightningY", "_LightningZ", "_LightningIntensity", "_LightningIntensityScale",
        "_LightnintTimeScale",
    ];

    private static readonly string[] SoftFields =
        ["_BloomIntensity", "_Threshold", "_Range", "_Minus", "_Center", "_Smoothness", "_Color", "_VignetteIntensity"];

    /// <summary>
    /// Each row pairs a Lua path with a list of name:kind entries. The kinds are compared as text,
    /// so they must be spelled just as kindOf returns them.
    /// </summary>
    public static TheoryData<string, string> EffectClasses => new()
    {
        { "ScreenShot", "setup:f GenerateBlurBlendColorScreenShot:f New:f bc:srw gb:srw sp:srw" },
        { "SceneLightMgr", string.Join(" ", LightFields.Select(f => f + ":rw")) },
        { "ScreenSoft", "Init:f " + string.Join(" ", SoftFields.Select(f => f + ":rw")) },
        { "Game.Scene.SceneData", "objType:rw objId:rw" },
    };

    [Theory]
    [MemberData(nameof(EffectClasses))]
    public void AnEffectClassShowsItsListedMembersEachOfItsKind(string path, string members)
    {
        // For example, "objType:rw objId:rw" becomes a dictionary with two names, both of kind rw.
        // A name listed twice would make ToDictionary throw.
        var expected = members.Split(' ').Select(m => m.Split(':')).ToDictionary(p => p[0], p => p[1]);
        // Only the listed names are looked up, so a new member is covered once it is added to its
        // row.
        var actual = expected.Keys.ToDictionary(name => name, name => Text($"return kindOf({path}, '{name}')"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ScriptsReadAndWriteTheSoftGlowSettingsAndTheTag()
    {
        var obj = new Engine.SceneObject("camera");
        Lua.SetGlobal("soft", obj.AttachComponent<ScreenSoft>());
        Lua.SetGlobal("tag", obj.AttachComponent<Game.Scene.SceneData>());
        // These are the defaults of a freshly attached component, read before anything is written.
        Assert.Equal("0.75 0.5", Text("return soft._Threshold .. ' ' .. soft._Center.y"));
        // 123456789012 does not fit into 32 bits but is exact in a double, so the check on objId
        // would catch a narrowing on the way from Lua.
        Lua.DoString("soft._Range = 0.05 tag.objType = 7 tag.objId = 123456789012");
        Assert.Equal(0.05f, obj.FindComponent<ScreenSoft>()!._Range);
        Assert.Equal((byte)7, obj.FindComponent<Game.Scene.SceneData>()!.objType);
        Assert.Equal(123456789012.0, obj.FindComponent<Game.Scene.SceneData>()!.objId);
    }
    [Fact]
    public void TheObjectEffectsAreForScenesOnlyAndScriptsDoNotSeeThem()
    {
        // rawget looks into the globals table itself and bypasses any metatable. The type check
        // comes before the lookup in Kestrine because indexing nil would raise an error.
        string seen = Text("""
            local seen = {}
            for _, name in ipairs({ "CreateReflection", "FloatAni", "GlowPlane", "PigmentMapSetUp", "PlayerDrawLine", "Rotate" }) do
                if rawget(_G, name) ~= nil or (type(Kestrine) == "table" and Kestrine[name] ~= nil) then seen[#seen + 1] = name end
            end
            return table.concat(seen, " ")
            """);
        Assert.Equal("", seen);
        Assert.NotEqual("nil", Text("return type(SceneLightMgr)")); // the same lookup finds a registered effect
    }
}
