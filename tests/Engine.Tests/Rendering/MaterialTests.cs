/*
 * Checks how materials store values, fall back to globals and shader defaults, get copied, and
 * choose shader variants by keyword. Most tests start from Lit, which installs a small one-pass
 * shader and looks it up by name. Global values and keywords belong to the static side of Shader
 * and reach every material that does not override them, so the order of setting and reading
 * matters.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MaterialTests : ShaderTest
{
    private const string Body = "out vec4 fragColor; void main() { fragColor = vec4(1.0); }";

    /// <summary>
    /// Declares _Tint with a blue default, _Gain with a default of 3, and two keywords. The order
    /// of the keywords counts: the masks tested below give FOG_ON bit 0 and LIGHTNING_ON bit 1.
    /// </summary>
    private Shader Lit()
    {
        UsePackage(("Test/Lit", OnePass("Test/Lit", Body,
            "\"_Tint\": { \"kind\": \"color\", \"default\": [0, 0, 1, 1] }, \"_Gain\": { \"kind\": \"float\", \"default\": 3 }",
            "FOG_ON", "LIGHTNING_ON")));
        return Shader.Find("Test/Lit")!;
    }

    [Fact]
    public void EveryKindIsStoredAndReadBack()
    {
        var m = new Material(Lit());
        var matrix = Matrix4x4.CreateTranslation(1, 2, 3);
        var texture = new Texture2D(2, 2) { name = "pic" };
        // None of the names from _A to _F is declared by the shader, yet each value must be kept
        // and read back.
        m.SetColor("_A", Color.red);
        m.SetFloat("_B", 0.25f);
        m.SetInt("_C", 7);
        // Written by id and read by name below, which shows that both lead to the same slot.
        m.SetVector(Shader.PropertyToID("_D"), new Vector4(1, 2, 3, 4));
        m.SetMatrix("_E", matrix);
        m.SetTexture("_F", texture);
        // mainTexture is another way to reach _MainTex, as the read by name confirms.
        m.mainTexture = texture;

        Assert.Equal(Color.red, m.GetColor("_A"));
        Assert.Equal(0.25f, m.GetFloat("_B"));
        Assert.Equal(7, m.GetInt("_C"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_D"));
        Assert.Equal(matrix, m.GetMatrix("_E"));
        Assert.Same(texture, m.GetTexture("_F"));
        Assert.Same(texture, m.GetTexture("_MainTex"));
        Assert.True(m.HasProperty("_F"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(Shader.PropertyToID("_A"), Shader.PropertyToID("_A"));
        Assert.NotEqual(Shader.PropertyToID("_A"), Shader.PropertyToID("_B"));
    }

    [Fact]
    public void UnsetDeclaredPropertiesReadAsTheShaderDefaults()
    {
        var m = new Material(Lit());
        // A declared property counts as present even though the material has never set it.
        Assert.True(m.HasProperty("_Tint"));
        Assert.Equal(new Color(0, 0, 1, 1), m.GetColor("_Tint"));
        Assert.Equal(3f, m.GetFloat("_Gain"));
    }

    [Fact]
    public void ADrawUsesTheMaterialsOwnValueOverTheGlobalOverTheDefault()
    {
        Shader shader = Lit();
        var plain = new Material(shader);
        var own = new Material(shader);
        own.SetColor("_Tint", Color.green);
        // The shader declares neither _Fog nor _SunDir; Resolve must still find them on the
        // material or among the globals.
        own.SetFloat("_Fog", 0.5f);

        // Has to run before the globals are set, since it is the only look at the bare default
        // through Resolve.
        Assert.Equal(new Color(0, 0, 1, 1), plain.Resolve(Shader.PropertyToID("_Tint")).color);
        Shader.SetGlobalColor("_Tint", Color.red);
        Shader.SetGlobalFloat("_Fog", 0.9f);
        Shader.SetGlobalVector("_SunDir", new Vector4(1, 0, -1, 0));

        int tint = Shader.PropertyToID("_Tint"), fog = Shader.PropertyToID("_Fog"), sun = Shader.PropertyToID("_SunDir");
        Assert.Equal(Color.red, plain.Resolve(tint).color);
        // A float resolves into the X part of the vector.
        Assert.Equal(0.9f, plain.Resolve(fog).vector.X);
        Assert.Equal(Color.green, own.Resolve(tint).color);
        Assert.Equal(0.5f, own.Resolve(fog).vector.X);
        Assert.Equal(new Vector4(1, 0, -1, 0), own.Resolve(sun).vector);
        Assert.Equal(Color.red, Shader.GetGlobalColor("_Tint"));
        // Reading a material gives its own value or the default, never the global.
        Assert.Equal(new Color(0, 0, 1, 1), plain.GetColor("_Tint"));
    }

    [Fact]
    public void ACopyHasTheValuesAndKeywordsAndThenGoesItsOwnWay()
    {
        var original = new Material(Lit()) { objectFlags = ObjectFlags.DontSave };
        original.SetFloat("_Gain", 5);
        original.EnableKeyword("FOG_ON");
        var copy = new Material(original);

        Assert.Same(original.shader, copy.shader);
        Assert.Equal(5f, copy.GetFloat("_Gain"));
        Assert.True(copy.IsKeywordEnabled("FOG_ON"));
        Assert.Equal(ObjectFlags.DontSave, copy.objectFlags);

        // Each change to the copy is checked against the original, so a shared value table or
        // keyword set would show here.
        copy.SetFloat("_Gain", 1);
        copy.DisableKeyword("FOG_ON");
        copy.shader = Shader.Find("Engine/Copy")!;
        Assert.Equal(5f, original.GetFloat("_Gain"));
        Assert.True(original.IsKeywordEnabled("FOG_ON"));
        Assert.Equal("Test/Lit", original.shader.name);
        // A new shader reads the values the material kept.
        Assert.Equal(1f, copy.GetFloat("_Gain"));
    }

    [Fact]
    public void ARenderersMaterialIsItsOwnCopyMadeOnFirstRead()
    {
        var shared = new Material(Lit());
        shared.SetFloat("_Gain", 5);
        var a = new SceneObject("a", typeof(MeshRenderer)).FindComponent<MeshRenderer>()!;
        var b = new SceneObject("b", typeof(MeshRenderer)).FindComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read clones the shared material and puts the clone in its place on this
        // renderer, so later reads of either property return it. Renderer b keeps the shared one.
        Material own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(5f, own.GetFloat("_Gain"));
        own.SetFloat("_Gain", 1);
        Assert.Equal(5f, shared.GetFloat("_Gain"));
        Assert.Same(shared, b.sharedMaterial);

        // A material set as the renderer's own is not copied again; a new shared one is.
        var given = new Material(shared);
        a.material = given;
        Assert.Same(given, a.material);
        // Assigning a shared material drops the renderer's own one, so the next read has to clone
        // again.
        a.sharedMaterial = shared;
        Assert.NotSame(shared, a.material);
        // With no material set there is nothing to clone, and the read gives null.
        Assert.Null(new SceneObject("c", typeof(MeshRenderer)).FindComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void OnlyTheShadersOwnKeywordsChooseItsVariant()
    {
        Shader shader = Lit();
        var m = new Material(shader);
        Assert.Equal(0UL, shader.KeywordMask(m));

        m.EnableKeyword("LIGHTNING_ON");
        m.EnableKeyword("UNRELATED");
        // Only bit 1 is set: UNRELATED is kept in the material's list but has no bit, because the
        // shader does not declare it.
        Assert.Equal(0b10UL, shader.KeywordMask(m));
        Assert.Equal(["LIGHTNING_ON", "UNRELATED"], m.shaderKeywords);

        Shader.EnableKeyword("FOG_ON");
        Assert.True(Shader.IsKeywordEnabled("FOG_ON"));
        // The global keyword is combined with the material's own, 0b01 | 0b10 = 0b11, while a
        // fresh material gets the global bit alone.
        Assert.Equal(0b11UL, shader.KeywordMask(m));
        Assert.Equal(0b01UL, shader.KeywordMask(new Material(shader)));

        // UNRELATED is still enabled on the material after these two calls, and the mask must be 0
        // all the same.
        Shader.DisableKeyword("FOG_ON");
        m.DisableKeyword("LIGHTNING_ON");
        Assert.Equal(0UL, shader.KeywordMask(m));
        Assert.False(Shader.IsKeywordEnabled("FOG_ON"));
    }
}
