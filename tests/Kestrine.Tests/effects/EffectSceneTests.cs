/*
 * Checks that components named in a scene file are created with the field values written there.
 * The constructor builds a temporary package from the repository's shaders and a Storm scene,
 * configures the engine to use it and attaches a headless device. The tests then load a scene by
 * name and step the loop: one reads the recorded blits of the last frame and the global shader
 * values, the other writes a second scene, Lake, and reads the components' fields. Dispose resets
 * the world and deletes the package.
 */
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>Effects placed by a scene file on its camera and objects, with their authored values.</summary>
public sealed class EffectSceneTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrine-effect-scene-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLoop _loop = new();
    private readonly HeadlessDevice _device = new(1920, 1080);

    public EffectSceneTests()
    {
        EngineLoop.ResetWorld();
        // The scenes name component types of this assembly as text, so it is registered before a
        // scene is loaded.
        ComponentRegistry.RegisterAssembly(typeof(SceneLightMgr).Assembly);
        // Five levels up from the test binaries lies the folder that holds game; a different depth
        // of the output folder would break this path.
        string game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "game"));
        foreach (string file in Directory.GetFiles(Path.Combine(game, "Shaders"), "*.shader", SearchOption.AllDirectories))
        {
            // The path relative to game keeps its Shaders part, so Shaders/a/b.shader lands at the
            // same place inside the temporary package.
            string target = Path.Combine(_root, "game", Path.GetRelativePath(game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(_root, "game", "Scenes"));
        // The order of the camera's components matters: ScreenSoft comes before WaterWaveEffect,
        // and the blits are expected in that order.
        File.WriteAllText(Path.Combine(_root, "game", "Scenes", "Storm.json"), """
            {
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "components": [
                  { "type": "Camera" },
                  { "type": "ScreenSoft", "fields": { "_Threshold": 0.6, "_Color": "#102030FF" } },
                  { "type": "WaterWaveEffect", "fields": { "shader": "MARLO/ImageEffect/WaterWave", "waveSpeed": 0.5 } }
                ] },
                { "name": "Light", "components": [ { "type": "SceneLightMgr", "fields": { "_LightningEnable": true, "_FogDensity": 0.2 } } ] },
                { "name": "Chest", "components": [ { "type": "SceneData", "fields": { "objType": 3, "objId": 9001 } } ] }
              ]
            }
            """);
        Application.Configure(new EngineOptions { Platform = "desktop", PackagePath = Path.Combine(_root, "game"), DataPath = Path.Combine(_root, "data") });
        Screen.SetSize(1920, 1080);
        _loop.host = new HeadlessFrameHost(_device);
    }

    public void Dispose()
    {
        _device.Dispose();
        EngineLoop.ResetWorld();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AScenePlacesTheEffectsWithTheirAuthoredValuesAndTheyRunInComponentOrder()
    {
        // Shader keywords are process-wide, so this one is switched off first; the check below
        // then shows that the scene switched it on.
        Shader.DisableKeyword(SceneLightMgr.LightningKeyword);
        SceneManager.LoadScene("Storm");
        for (int i = 0; i < 3; i++)
            _loop.Step(0.02f);

        DrawCommand[] blits = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        // The first five blits belong to the soft glow and the last to the water wave. Only the
        // part after the last slash is compared, so MARLO/ImageEffect/WaterWave counts as
        // WaterWave.
        Assert.Equal(["Downsample", "Bright", "Blur", "Blur", "Combine", "WaterWave"], blits.Select(b => b.material!.shader.name.Split('/')[^1]));
        Assert.Equal(0.6f, blits[1].material!.GetFloat("_Threshold"));
        // The scene writes this color as #102030FF, red byte first.
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), blits[4].material!.GetColor("_Color"));
        // A null target is the window: the last effect in the chain draws to the screen.
        Assert.Null(blits[5].target);
        Assert.True(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));
        Assert.Equal(0.2f, Shader.GetGlobalFloat("_FogDensity"));
        var data = SceneObject.Find("Chest")!.FindComponent<Game.Scene.SceneData>()!;
        // The scene's plain numbers 3 and 9001 have to arrive as a byte and a double, and the
        // expected tuple is typed to match.
        Assert.Equal(((byte)3, 9001.0), (data.objType, data.objId));
    }
    [Fact]
    public void BothSoftGlowsAndTheObjectEffectsArePlacedByTheirSceneNames()
    {
        // The package is already configured by the constructor, so the file only has to exist
        // before LoadScene asks for it.
        File.WriteAllText(Path.Combine(_root, "game", "Scenes", "Lake.json"), """
            {
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "ScreenSoft" } ] },
                { "name": "Map Camera", "components": [ { "type": "Camera" }, { "type": "Game.Scene.ScreenSoft" } ] },
                { "name": "Water", "components": [ { "type": "CreateReflection", "fields": { "rCameraDepth": -5, "rCameraMask": 16 } } ] },
                { "name": "Crystal", "components": [
                  { "type": "FloatAni", "fields": { "_Amplitude": [0, 0.5, 0], "_Speed": [0, 3, 0], "_Offset": [0, 2, 0] } },
                  { "type": "Rotate", "fields": { "_RotateSpeed": [0, 90, 0] } }
                ] },
                { "name": "Glow", "components": [ { "type": "GlowPlane", "fields": { "minGlow": 0.1, "maxGlow": 0.8, "glowColor": "#FF8000FF" } } ] },
                { "name": "Ground", "components": [ { "type": "PigmentMapSetUp" } ] },
                { "name": "Painter", "components": [ { "type": "PlayerDrawLine", "fields": { "painterWidth": 3, "maxRecordCount": 50 } } ] }
              ]
            }
            """);
        SceneManager.LoadScene("Lake");
        _loop.Step(0.02f);

        // The short name must give the global class and the qualified name the one in Game.Scene.
        // Both are looked up through SoftGlowEffect, and IsType accepts only the exact type, so a
        // mix-up would fail.
        Assert.IsType<global::ScreenSoft>(SceneObject.Find("Main Camera")!.FindComponent<SoftGlowEffect>());
        Assert.IsType<Game.Scene.ScreenSoft>(SceneObject.Find("Map Camera")!.FindComponent<SoftGlowEffect>());
        var water = SceneObject.Find("Water")!.FindComponent<CreateReflection>()!;
        Assert.Equal((-5, 16), (water.rCameraDepth, water.rCameraMask));
        var crystal = SceneObject.Find("Crystal")!;
        // Vectors are written as arrays of three numbers, so [0, 3, 0] becomes the vector (0, 3,
        // 0).
        Assert.Equal((new System.Numerics.Vector3(0, 3, 0), new System.Numerics.Vector3(0, 90, 0)),
            (crystal.FindComponent<FloatAni>()!._Speed, crystal.FindComponent<Rotate>()!._RotateSpeed));
        var glow = SceneObject.Find("Glow")!.FindComponent<GlowPlane>()!;
        Assert.Equal((0.1f, 0.8f, Color.FromBytes(255, 128, 0)), (glow.minGlow, glow.maxGlow, glow.glowColor));
        // The scene sets no fields on this component, so a value in util has to come from the
        // component's own code.
        Assert.NotNull(SceneObject.Find("Ground")!.FindComponent<PigmentMapSetUp>()!.util);
        var painter = SceneObject.Find("Painter")!.FindComponent<PlayerDrawLine>()!;
        // 3 and 50 come from the scene; TEX_SIZE is not written there, so 512 is the default that
        // must survive the loading.
        Assert.Equal((3, 50, 512), (painter.painterWidth, painter.maxRecordCount, painter.TEX_SIZE));
    }
}
