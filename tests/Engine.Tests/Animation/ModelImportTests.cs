/*
 * Loads binary glTF models through ModelHierarchy and checks the objects, joints, renderers and
 * clips that come out. Each test first points the application's package at a folder of the source
 * tree, and model paths are relative to it. Assigning the model builds its children at once, so
 * the tests look them up without running a frame.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Animation;

/// <summary>glTF models as hierarchies: the demo's skinned character with its clips, and a model without skin weights.</summary>
public class ModelImportTests : AnimationTest
{
    /// <summary>
    /// The compiler fills in the path of this source file when the caller leaves the argument out,
    /// so folders are relative to the source and not to the build output. The source tree must
    /// therefore be present when the tests run.
    /// </summary>
    private static void UsePackage(string folder, [CallerFilePath] string here = "") =>
        Application.Configure(new EngineOptions
        {
            PackagePath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, folder)),
            DataPath = Path.Combine(Path.GetTempPath(), "kestrine-anim-model-data"),
        });

    [Fact]
    public void TheCharacterImportsAsJointsWithAJointedRendererAndItsClips()
    {
        UsePackage("../../../game");
        var hero = new SceneObject("Hero");
        hero.AttachComponent<ModelHierarchy>().model = "Resources/anim/Hero.glb";
        JointedMeshRenderer body = hero.FindComponentBelow<JointedMeshRenderer>()!;
        Assert.True(body.isSkinned);
        Assert.Equal(18, body.joints.Length);
        // Vertices refer to joints by index, so the order of this array matters as much as its
        // contents.
        Assert.Same(hero.transform.Find("Root/Hips/ThighL"), body.joints[12]);
        Assert.Equal(["Idle", "Walk", "Wave"], ClipLibrary.FromModel("Resources/anim/Hero.glb").Select(c => c.name));

        // Mirrored into this engine's axes: the toes, in front, point down -z (towards a camera that looks along +z).
        Near(-0.18f, body.bounds.min.Z, 1e-3f, "the toes");
        Near(1.93f, body.bounds.max.Y, 1e-3f, "the top of the hair");

        var player = hero.AttachComponent<ClipPlayer>();
        player.clipPaths = ["Resources/anim/Hero.glb#Walk"];
        Transform thigh = hero.transform.Find("Root/Hips/ThighL")!;
        Frames(1, 0.25f); // a quarter of the stride: the thigh swings through straight down
        float halfway = thigh.localRotation.X;
        Frames(1, 0.25f); // half a stride: swung back by 28 degrees
        // Turns the thigh's downward direction by its rotation. The length of z is then the sine
        // of the swing, sin 28° = 0.469, whichever way the leg goes.
        Vector3 knee = Vector3.Transform(-Vector3.UnitY, thigh.localRotation);
        Assert.True(MathF.Abs(halfway) < 0.02f, "straight at a quarter: " + halfway);
        Near(MathF.Sin(28f * MathF.PI / 180f), MathF.Abs(knee.Z), 1e-3f, "the thigh swung 28 degrees");
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ACopyOfACharacterBendsWithItsOwnJoints()
    {
        UsePackage("../../../game");
        var hero = new SceneObject("Hero");
        hero.AttachComponent<ModelHierarchy>().model = "Resources/anim/Hero.glb";
        SceneObject copy = SceneObject.Instantiate(hero);
        // The copy must not build its model a second time on top of the copied children.
        Assert.Single(copy.FindComponentsBelow<JointedMeshRenderer>());
        JointedMeshRenderer body = copy.FindComponentBelow<JointedMeshRenderer>()!;
        // The joints must be the copy's own objects; if they still pointed at the first hero, the
        // copy would bend with it.
        Assert.Same(copy.transform.Find("Root/Hips/ThighL"), body.joints[12]);
        Assert.True(body.isSkinned);
    }

    [Fact]
    public void AModelWithoutSkinWeightsDrawsAsAPlainMesh()
    {
        UsePackage("../Fixtures");
        var box = new SceneObject("box");
        box.AttachComponent<ModelHierarchy>().model = "models/PlainBox.glb";
        Assert.Null(box.FindComponentBelow<JointedMeshRenderer>());
        MeshRenderer renderer = box.FindComponentBelow<MeshRenderer>()!;
        Assert.Equal("Box", renderer.sceneObject.name);
        // Four corners on each of six faces, not shared between faces, make 24.
        Assert.Equal(24, renderer.sceneObject.FindComponent<MeshSlot>()!.sharedMesh!.vertexCount);
        Assert.Empty(ClipLibrary.FromModel("models/PlainBox.glb"));
    }

    [Fact]
    public void AMissingModelOrAnimationIsNamed()
    {
        UsePackage("../Fixtures");
        // Asking the library directly throws, while the component below logs a warning instead.
        var e = Assert.Throws<AnimationFileException>(() => ClipLibrary.Load("models/PlainBox.glb#Run"));
        Assert.Contains("model 'models/PlainBox.glb' has no animation named 'Run'", e.Message);
        var obj = new SceneObject("ghost");
        obj.AttachComponent<ModelHierarchy>().model = "models/Nothing.glb";
        Assert.Contains(Warnings, w => w.Contains("models/Nothing.glb") && w.Contains("missing"));
    }
}
