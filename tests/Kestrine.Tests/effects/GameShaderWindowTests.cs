using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>
/// The map's own shaders (game/Shaders/MARLO/Scene) compiled by the real device in a window, with and without
/// the lightning keyword, and what the world surface makes of the light, fog and lightning values, read back
/// from a full-target blit through it. A blit has no normal, so the surface faces up; the fog distance is made
/// independent of where the blit lies by starting the fog 1000 units before the eye.
/// </summary>
public sealed class GameShaderWindowTests : IDisposable
{
    private const int W = 64, H = 64;

    public GameShaderWindowTests()
    {
        EngineLoop.ResetWorld();
        EffectFixture.UseGamePackage();
    }

    public void Dispose() => EngineLoop.ResetWorld();

    [Fact]
    public void EveryMapShaderCompilesWithAndWithoutLightning()
    {
        string folder = Path.Combine(Path.GetDirectoryName(typeof(GameShaderWindowTests).Assembly.Location)!, "..", "..", "..", "..", "..", "game", "Shaders", "MARLO", "Scene");
        string[] names = Directory.GetFiles(folder, "*.shader").Select(f => "MARLO/Scene/" + Path.GetFileNameWithoutExtension(f)).Order().ToArray();
        Assert.Contains("MARLO/Scene/World", names);
        var errors = new List<string>();
        LogMessageHandler collect = (message, _, type) =>
        {
            if (type is ConsoleMessageKind.Error or ConsoleMessageKind.Exception)
                lock (errors)
                    errors.Add(message);
        };
        ConsoleLog.MessageReceivedThreaded += collect;
        try
        {
            WindowRun.On(W, H, device =>
            {
                RenderTexture target = RenderTexture.TakePooled(W, H);
                foreach (string name in names)
                {
                    Shader shader = Shader.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not found");
                    Assert.True(shader.isSupported, name + " is not supported");
                    var material = new Material(shader);
                    Graphics.Blit(White(), target, material);
                    material.EnableKeyword(SceneLightMgr.LightningKeyword);
                    Graphics.Blit(White(), target, material);
                }
                device.ReadPixels(target);
                return 0;
            });
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= collect;
        }
        Assert.Empty(errors);
    }

    private static Texture2D White()
    {
        var t = new Texture2D(W, H) { name = "white" };
        t.Fill(Color.white);
        t.Apply();
        return t;
    }

    private static readonly Color Albedo = new(0.2f, 0.4f, 0.6f, 1f);

    public static TheoryData<string, bool, Action<Material>, Color> Surfaces => new()
    {
        // Ambient light alone, no fog: the surface's own colour.
        { "ambient", false, m => { }, Albedo },
        // Fog everywhere, all of the low fog colour.
        { "fog", false, m => { m.SetFloat("_FogDensity", 50f); m.SetColor("_FogColor1", new Color(1f, 0f, 0f, 1f)); }, new Color(1f, 0f, 0f, 1f) },
        // The flash from straight above adds its colour times the albedo, only under the keyword.
        { "lightning", true, m => m.SetColor("_LightningColor", new Color(0.5f, 0.5f, 0.5f, 1f)), new Color(0.3f, 0.6f, 0.9f, 1f) },
        { "lightning keyword off", false, m => m.SetColor("_LightningColor", new Color(0.5f, 0.5f, 0.5f, 1f)), Albedo },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void TheWorldSurfaceIsLitFoggedAndFlashedFromTheLightValues(string what, bool lightning, Action<Material> setUp, Color expected)
    {
        Color seen = WindowRun.On(W, H, device =>
        {
            Shader.DisableKeyword(SceneLightMgr.LightningKeyword);
            var material = new Material(Shader.Find("MARLO/Scene/World")!);
            material.SetColor("_Color", Albedo);
            material.SetColor("_Ambient", Color.white);
            material.SetColor("_ObjDiffuse", Color.black);
            material.SetColor("_ObjSpecular", Color.black);
            material.SetFloat("_FogDensity", 0f);
            material.SetVector("_FogInfo", new System.Numerics.Vector4(-1000f, 400f, 0f, 30f));
            material.SetColor("_ColorDelta", new Color(0f, 0f, 0f, 0f));
            material.SetVector("_LightningDir", new System.Numerics.Vector4(0f, 1f, 0f, 0f));
            if (lightning)
                material.EnableKeyword(SceneLightMgr.LightningKeyword);
            setUp(material);
            RenderTexture target = RenderTexture.TakePooled(W, H);
            Graphics.Blit(White(), target, material);
            return device.ReadPixels(target).GetPixel(W / 2, H / 2);
        });
        Assert.True(Math.Abs(seen.r - expected.r) < 0.02f && Math.Abs(seen.g - expected.g) < 0.02f && Math.Abs(seen.b - expected.b) < 0.02f,
            $"{what}: {seen}, expected {expected}");
    }
}
