/*
 * Builds a throwaway game package holding the real shaders and one written scene, then runs that
 * scene on a headless device. The constructor must finish the package and configure Application
 * before the test loads "Storm" by name. The test steps three frames and reads the results from
 * the device's last frame, the global shader state and the scene's objects. Dispose resets the
 * world and deletes the folder.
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
        // The scene names its components by type, so the assembly holding them is registered
        // before any scene loads.
        ComponentRegistry.RegisterAssembly(typeof(SceneLightMgr).Assembly);
        // Five levels up from the build output (framework, configuration, bin, project, tests) is
        // the repository root, so this depends on the default output layout.
        string game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "game"));
        foreach (string file in Directory.GetFiles(Path.Combine(game, "Shaders"), "*.shader", SearchOption.AllDirectories))
        {
            // Keeping each shader's path relative to the game folder gives the copy the same
            // layout as the source.
            string target = Path.Combine(_root, "game", Path.GetRelativePath(game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(_root, "game", "Scenes"));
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
        // Keywords are global to the process; clearing this one first means that finding it
        // enabled later is the scene's doing.
        Shader.DisableKeyword(SceneLightMgr.LightningKeyword);
        SceneManager.LoadScene("Storm");
        for (int i = 0; i < 3; i++)
            _loop.Step(0.02f);

        DrawCommand[] blits = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        // Only the last part of each shader name is compared, so "MARLO/ImageEffect/WaterWave"
        // becomes "WaterWave". ScreenSoft comes before WaterWaveEffect in the scene, so its five
        // blits must come first.
        Assert.Equal(["Downsample", "Bright", "Blur", "Blur", "Combine", "WaterWave"], blits.Select(b => b.material!.shader.name.Split('/')[^1]));
        // Indexes follow the order just asserted: 1 is Bright, 4 is Combine and 5 is WaterWave.
        Assert.Equal(0.6f, blits[1].material!.GetFloat("_Threshold"));
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), blits[4].material!.GetColor("_Color"));
        Assert.Null(blits[5].target);
        Assert.True(Shader.IsKeywordEnabled(SceneLightMgr.LightningKeyword));
        Assert.Equal(0.2f, Shader.GetGlobalFloat("_FogDensity"));
        var data = SceneObject.Find("Chest")!.GetComponent<Game.Scene.SceneData>()!;
        // The scene's plain JSON numbers must arrive in the fields' own types, a byte and a
        // double.
        Assert.Equal(((byte)3, 9001.0), (data.objType, data.objId));
    }
}
