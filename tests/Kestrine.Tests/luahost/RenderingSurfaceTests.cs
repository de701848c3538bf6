/*
 * Evaluates short Lua chunks against the rendering classes and compares each result as text, so
 * one case can join several values into a single string.
 */
namespace Kestrine.Tests.Binding;

/// <summary>The rendering classes as scripts use them: cameras, meshes and renderers, materials, curves and gradients.</summary>
public sealed class RenderingSurfaceTests : SurfaceTest
{
    /// <summary>
    /// PingPong folds time 1.5 back to 0.5, the midpoint of the ease curve. The second curve leaves
    /// its first key with slope 2, so halfway it gives 1 + 0.125 * 2 * 2 = 1.5. A cube has 24
    /// vertices, four for each of six faces. The last case sets supportsImageEffects back to true
    /// because the value belongs to the class and would outlast the chunk.
    /// </summary>
    [Theory]
    [InlineData("local c = Engine.AnimationCurve.EaseInOut(0, 0, 1, 1) c.postWrapMode = Engine.WrapMode.PingPong return c:Evaluate(1.5) .. ',' .. c.length", "0.5,2")]
    [InlineData("local c = Engine.AnimationCurve.New() c:AddKey(Engine.Keyframe.New(0, 1, 0, 2)) c:AddKey(2, 1) return c:Evaluate(1)", "1.5")]
    [InlineData("local g = Engine.Gradient.New() g.mode = Engine.GradientMode.Fixed return g:Evaluate(0.3).a", "1")]
    [InlineData("local go = Engine.SceneObject.CreatePrimitive(Engine.PrimitiveType.Cube) local r = go:FindComponent('MeshRenderer') return tostring(r.isVisible) .. go:FindComponent('MeshSlot').sharedMesh.vertexCount", "false24")]
    [InlineData("local m = Engine.Material.New(Engine.Shader.Find('Engine/VertexColor')) m:SetFloat('_Gloss', 0.25) return m:GetFloat('_Gloss') .. m.shader.name", "0.25Engine/VertexColor")]
    [InlineData("local go = Engine.SceneObject.New('cam') local c = go:AttachComponent('Camera') c.orthographic = true c.cullingMask = 256 c.fieldOfView = 40 return tostring(c.orthographic) .. c.cullingMask .. c.fieldOfView", "true25640")]
    [InlineData("Engine.SystemInfo.supportsImageEffects = false local v = Engine.SystemInfo.supportsImageEffects Engine.SystemInfo.supportsImageEffects = true return tostring(v)", "false")]
    public void RenderingClassesWorkFromScripts(string chunk, string expected) => Assert.Equal(expected, Text(chunk));
}
