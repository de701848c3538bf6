/*
 * Runs the scene light component, through whole frames or by calling UpdateLight directly, and
 * reads back the shader globals and the lightning keyword it sets. Manager creates the component
 * and first clears the keyword, because globals and keywords are static and outlive a single
 * object. A test changes fields, steps frames, then compares the globals through Near, with V
 * turning colours into vectors. The curve tests at the end evaluate AnimationCurve directly, since
 * the lightning colour is scaled by such a curve.
 */
using System.Numerics;
using Engine;

namespace Kestrine.Tests.Effects;

public class SceneLightMgrTests : EffectFixture
{
    /// <summary>
    /// The switch is set after attaching but before any frame, so the component's start already
    /// sees it in the first frame. The keyword is cleared first because it could still be on from
    /// another test.
    /// </summary>
    private SceneLightMgr Manager(bool lightning = false)
    {
        Shader.DisableKeyword(SceneLightMgr.LightningKeyword);
        var mgr = new SceneObject("light").AttachComponent<SceneLightMgr>();
        mgr._LightningEnable = lightning;
        return mgr;
    }

    /// <summary>
    /// Compares each component with a tolerance of 1e-4. A NaN fails too, because any comparison
    /// with it is false.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual, string name)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4f, $"{name}: expected {expected}, got {actual}");
    }

    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);

    [Fact]
    public void DefaultsPushTheFixedFogAndLightValues()
    {
        SceneLightMgr mgr = Manager();
        // Values a frame earlier must not hide a missing push.
        Shader.SetGlobalFloat("_FogIncrease", 99f);
        Shader.SetGlobalColor("_HarmoneyColor", Color.red);
        // Both settings show up in the expected values: 0.5 comes back as _FogDensity, and an
        // intensity of 2 gives _Ambient (1.4, 1.4, 1.4, 2), which is (0.7, 0.7, 0.7, 1) doubled,
        // alpha included.
        mgr._FogDensity = 0.5f;
        mgr._AmbientIntensity = 2f;
        Frames(1);

        // _ColorDelta equals _FogColor4 minus _FogColor1: (0.6 - 0, 0.8 - 0.8, 0.7 - 1, 1 - 1) =
        // (0.6, 0, -0.3, 0), so these three entries belong together.
        var colours = new (string, Vector4)[]
        {
            ("_Ambient", new(1.4f, 1.4f, 1.4f, 2f)),
            ("_ObjDiffuse", new(0.7f, 0.7f, 0.7f, 1f)),
            ("_ObjSpecular", new(0.7f, 0.7f, 0.7f, 1f)),
            ("_CharDiffuse", new(0.7f, 0.7f, 0.7f, 1f)),
            ("_CharSpecular", new(0.7f, 0.7f, 0.7f, 1f)),
            ("_FogColor1", new(0f, 0.8f, 1f, 1f)),
            ("_ColorDelta", new(0.6f, 0f, -0.3f, 0f)),
            ("_FogNewColor2", new(0.5627519f, 1f, 1f, 0.349f)),
            ("_FogColor4", new(0.6f, 0.8f, 0.7f, 1f)),
            ("_HarmoneyColor", new(0.39656f, 1.32188f, 0.92531f, 1f)),
            ("_FogNewColor", new(0.5627519f, 1.042567f, 3.137255f, 0.349f)),
            ("_SunFogInfo", new(0.6f, 0.8f, 0.7f, 1f)),
            ("_SkyFogColor", new(1f, 1f, 0f, 0.349f)),
        };
        foreach (var (name, expected) in colours)
            Near(expected, V(Shader.GetGlobalColor(name)), name);
        var floats = new (string, float)[] { ("_FogStart", 12f), ("_FogIncrease", 0f), ("_Color1Y", 20f), ("_ColorYDelta", 0.1f), ("_FogDensity", 0.5f) };
        foreach (var (name, expected) in floats)
            Assert.True(MathF.Abs(expected - Shader.GetGlobalFloat(name)) < 1e-5f, $"{name}: {Shader.GetGlobalFloat(name)}");
        var vectors = new (string, Vector4)[]
        {
            ("_FogInfo", new(0f, 400f, 0f, 30f)), ("_HeightFogInfo", new(25f, 0.5f, 0.003f, 1f)),
            ("_SunDir", new(1f, 0f, -1f, 0f)), ("_SkyHeightFogInfo", new(-60f, 3f, 0.01f, 1.5f)),
        };
        foreach (var (name, expected) in vectors)
            Near(expected, Shader.GetGlobalVector(name), name);
        Matrix4x4 proj = Shader.GetGlobalMatrix("_Proj");
        // M11, M21, M31 and M41 run down a column, and both checked columns repeat _FogInfo. A
        // transposed matrix would hold these numbers along its rows and fail here.
        Near(new Vector4(0f, 400f, 0f, 30f), new Vector4(proj.M11, proj.M21, proj.M31, proj.M41), "_Proj column 1");
        Near(new Vector4(0f, 400f, 0f, 30f), new Vector4(proj.M14, proj.M24, proj.M34, proj.M44), "_Proj column 4");
        Assert.Null(Shader.GetGlobalTexture("_FogTexure1"));
    }

    [Fact]
    public void ScriptChangesReachTheShadersInTheNextFrame()
    {
        SceneLightMgr mgr = Manager();
        var fog = new Texture2D(2, 2) { name = "fog" };
        // This frame already pushes the defaults, so only a push repeated in the second frame can
        // deliver the changes made below.
        Frames(1);
        mgr._SunDir = new Vector4(0f, -1f, 0f, 0f);
        mgr._FogTexure1 = fog;
        Frames(1);
        Assert.Equal(new Vector4(0f, -1f, 0f, 0f), Shader.GetGlobalVector("_SunDir"));
        Assert.Same(fog, Shader.GetGlobalTexture("_FogTexure1"));
    }

    [Fact]
    public void TheKeywordFollowsTheSwitchInTheNextFrameAndIsTouchedOnlyOnAChange()
    {
        SceneLightMgr mgr = Manager();
        // Manager has just cleared the keyword; switching it on again makes sure the false below
        // comes from the component's start.
        Shader.EnableKeyword(SceneLightMgr.LightningKeyword);
        Frames(1);
        Assert.False(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword)); // start switches it off

        mgr._LightningEnable = true;
        Frames(1);
        Assert.True(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));
        // (0, 1, 2) divided by its length √5 gives (0, 0.44721, 0.89443), so the direction arrives
        // normalised.
        Near(new Vector4(0f, 0.44721f, 0.89443f, 0f), Shader.GetGlobalVector("_LightningDir"), "_LightningDir");

        mgr._LightningEnable = false;
        Frames(1);
        Assert.False(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));

        // While the setting stays off the manager leaves the keyword alone, and the lightning values stay.
        Shader.EnableKeyword(SceneLightMgr.LightningKeyword);
        mgr._LightningX = 1f;
        Frames(2);
        Assert.True(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));
        Near(new Vector4(0f, 0.44721f, 0.89443f, 0f), Shader.GetGlobalVector("_LightningDir"), "_LightningDir kept");
    }

    [Fact]
    public void ASceneStartingWithLightningSwitchesTheKeywordOnBeforeTheFirstPush()
    {
        Manager(lightning: true);
        Frames(1);
        Assert.True(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));
    }

    [Fact]
    public void TheLightningColourFollowsTheCurveOverScaledGameTime()
    {
        SceneLightMgr mgr = Manager(lightning: true);
        mgr._LightningColor = new Color(1f, 0.5f, 0.25f, 1f);
        // Frames of 0.0225 s: at game time 0.1125 s the curve time is 0.0225, the first flash's peak.
        Frames(6, 0.0225f);
        float v = mgr._LightningIntensity.Evaluate(Time.time / 5f);
        // Guards the comparison below: with a curve value near 0 both sides would be almost black,
        // and a wrong factor could pass.
        Assert.True(v > 0.5f, $"curve value {v} at game time {Time.time}");
        // Each channel, alpha included, is colour × curve value × 1.5; at a peak of v = 1 that is
        // (1.5, 0.75, 0.375, 1.5).
        Near(new Vector4(v * 1.5f, v * 0.75f, v * 0.375f, v * 1.5f), V(Shader.GetGlobalColor("_LightningColor")), "_LightningColor");
    }

    [Fact]
    public void TheGlobalsAreSetInTheirFixedOrderThenTheLightningOnes()
    {
        string[] order =
        [
            "_Ambient", "_ObjDiffuse", "_ObjSpecular", "_CharDiffuse", "_CharSpecular", "_FogStart", "_FogIncrease",
            "_FogColor1", "_ColorDelta", "_Color1Y", "_ColorYDelta", "_FogNewColor2", "_FogColor4", "_HarmoneyColor",
            "_FogDensity", "_FogNewColor", "_FogInfo", "_HeightFogInfo", "_SunDir", "_SunFogInfo", "_Proj",
            "_SkyHeightFogInfo", "_SkyFogColor", "_FogTexure1",
        ];
        string[] lightning = ["_LightningColor", "_LightningDir"];
        // Turns the ids the event reports back into names. An id outside the list is recorded as
        // unexpected, so an extra global breaks the sequence instead of going unnoticed.
        var names = order.Concat(lightning).ToDictionary(Shader.PropertyToID);
        var set = new List<string>();
        void Heard(int id) => set.Add(names.GetValueOrDefault(id, "unexpected " + id));
        SceneLightMgr mgr = Manager(lightning: true);
        Shader.GlobalValueSet += Heard;
        try
        {
            mgr.UpdateLight();
            Assert.Equal(order.Concat(lightning), set);
            set.Clear();
            mgr._LightningEnable = false;
            mgr.UpdateLight();
            Assert.Equal(order, set);
        }
        finally
        {
            // The event is static: a handler left on it would go on recording values set by later
            // tests.
            Shader.GlobalValueSet -= Heard;
        }
    }

    /// <summary>
    /// Times past the period wrap: 2.0225 - 2 = 0.0225 gives 1, and 5.62 - 2 × 2 = 1.62 gives 1.5,
    /// as in the rows without the offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.0225f, 1f)]
    [InlineData(0.01625f, 0.5f)] // half way up a flank: zero slopes make the Hermite symmetric
    [InlineData(0.7625f, 1.3f)]
    [InlineData(0.7875f, 0.8f)]
    [InlineData(1.62f, 1.5f)]
    [InlineData(1.8f, 0f)]
    [InlineData(2.0225f, 1f)] // the default curve repeats every 2 units (10 s of game time)
    [InlineData(5.62f, 1.5f)]
    public void TheDefaultCurveFlashesAtItsKeysAndRepeats(float time, float expected) =>
        Assert.Equal(expected, SceneLightMgr.DefaultLightningCurve().Evaluate(time), 4);

    [Fact]
    public void AClampedCurveHoldsItsEndValues()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 2f), new Keyframe(3f, 4f, 1f, 1f)) { preWrapMode = WrapMode.ClampForever, postWrapMode = WrapMode.ClampForever };
        Assert.Equal(2f, curve.Evaluate(0f));
        // The last key has an outgoing slope of 1, so running on from it would give 4 + 7 = 11;
        // clamping holds 4.
        Assert.Equal(4f, curve.Evaluate(10f));
        // Slope 0 out of the first key, 1 into the second: (h00·2 + h01·4 + h11·dt·1) at u = 0.5.
        Assert.Equal(3f - 0.25f, curve.Evaluate(2f), 4);
    }
}
