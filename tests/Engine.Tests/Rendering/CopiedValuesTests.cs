/*
 * Instantiates a component, changes the copy's curve, gradient and run-time material, and checks
 * that the original keeps its values while the other material stays one shared object.
 */
namespace Engine.Tests.Rendering;

/// <summary>What a copy of a component gets as its own and what it shares with its original.</summary>
public class CopiedValuesTests : EngineTest
{
    public sealed class Looks : Behaviour
    {
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public Gradient gradient = new();
        public Material? madeHere;
        public Material? asset;
    }

    [Fact]
    public void CurvesGradientsAndMaterialsMadeAtRunTimeAreTheCopysOwnWhileAssetsAreShared()
    {
        Shader shader = Shader.Find("Engine/UI")!;
        var original = new SceneObject("template").AttachComponent<Looks>();
        // DontSave is what sets this material apart from the asset below: the flagged one is
        // cloned, the unflagged one shared.
        original.madeHere = new Material(shader) { objectFlags = ObjectFlags.DontSave };
        original.asset = new Material(shader);
        original.madeHere.SetFloat("_Level", 2f);

        Looks copy = SceneObject.Instantiate(original);
        copy.curve.AddKey(0.5f, 5f);
        copy.gradient.colorKeys = [new GradientColorKey(Color.red, 0f)];
        copy.madeHere!.SetFloat("_Level", 3f);

        // Linear starts with two keys; a shared curve would now have three.
        Assert.Equal(2, original.curve.length);
        Assert.Equal(Color.white, original.gradient.Evaluate(0f));
        Assert.Equal(2f, original.madeHere.GetFloat("_Level"));
        Assert.Equal(ObjectFlags.DontSave, copy.madeHere.objectFlags);
        Assert.Same(original.asset, copy.asset);
    }
}
