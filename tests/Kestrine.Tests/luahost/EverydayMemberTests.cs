/*
 * Runs short Lua snippets for the members scripts use most, plus longer cases for routines, lazily
 * registered classes and an unknown key name. The constructor loads the script-side maths modules
 * as globals, so chunks may use Maths, Vector3 and Quaternion beside the host classes. Theory rows
 * return one text to compare; the routine test also steps the engine loop, because waits only
 * progress with frames.
 */
namespace Kestrine.Tests.Binding;

/// <summary>What a game script reaches for every day: callbacks of a compatible kind, keys by name, class tables as types, struct writes, matrices, directions and approaches.</summary>
public sealed class EverydayMemberTests : SurfaceTest
{
    /// <summary>
    /// The globals are set in the listed order, so while a module's body runs it can see those
    /// before it but not those after it.
    /// </summary>
    public EverydayMemberTests()
    {
        foreach (string name in new[] { "Maths", "Vector3", "Quaternion" })
        {
            string source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PelbrookLua", name + ".lua"));
            Lua.DoString(name + " = (function()\n" + source + "\nend)()");
        }
    }

    /// <summary>
    /// With the position (1, 2, 3), M41 and M43 give "13", the inverse takes the point back to the
    /// origin, "000", and Element(m, 3, 1) is the y part, 2, which shows that its row and column
    /// count from 0. StepTowards moves 3 of the 10 units, then stops at 4 instead of overshooting
    /// to 6. SmoothApproach returns value and velocity, and both must be fed back; 120 steps of
    /// 1/60 make two seconds.
    /// </summary>
    [Theory]
    [InlineData("local e = Engine.UI.UIEvent.New() local n = 0 e:AddListener(Engine.UI.UIAction(function() n = n + 1 end)) e:Invoke() return n", "1")]
    [InlineData("return tostring(Engine.Input.GetKey('space')) .. tostring(Engine.Input.GetKeyDown('left shift')) .. Engine.KeyNames.Parse('1') .. ',' .. Engine.KeyNames.Parse('Escape')", "falsefalse49,27")]
    [InlineData("local go = Engine.SceneObject.New('c') go:AttachComponent(Engine.Camera) return tostring(go:FindComponent(Engine.Camera)) .. tostring(go:FindComponent(Engine.MeshRenderer))", "c (Camera)nil")]
    [InlineData("local go = Engine.SceneObject.New('d') local c = go:AttachComponent('Camera') Engine.SceneObject.DestroyImmediate(c) return tostring(Engine.SceneObject.IsAlive(c)) .. tostring(go:FindComponent('Camera')) .. tostring(Engine.SceneObject.IsAlive(go))", "falseniltrue")]
    [InlineData("local go = Engine.SceneObject.New('d') Engine.SceneObject.Destroy(go) return tostring(Engine.SceneObject.IsAlive(go))", "false")]
    [InlineData("local go = Engine.SceneObject.CreatePrimitive(Engine.PrimitiveType.Capsule) return go:FindComponent('MeshRenderer').material.shader.name .. ' ' .. go.name", "Engine/Lit Capsule")]
    [InlineData("local r = Engine.Rect.New(1, 2, 3, 4) r.x = 5 r.width = 10 return r.x .. ',' .. r.xMax", "5,15")]
    [InlineData("local t = Engine.SceneObject.New('m').transform t.localPosition = Vector3.New(1, 2, 3) local m = t.localToWorldMatrix local p = Engine.MatrixMath.TransformPoint(Engine.MatrixMath.Inverse(m), Vector3.New(1, 2, 3)) return m.M41 .. m.M43 .. ' ' .. p.x .. p.y .. p.z .. ' ' .. Engine.MatrixMath.Element(m, 3, 1)", "13 000 2")]
    [InlineData("local t = Engine.SceneObject.New('f').transform t:FacePoint(Vector3.New(5, 0, 0)) local f = t.forward return string.format('%.3f %.3f', f.x, f.z)", "1.000 0.000")]
    [InlineData("local t = Engine.SceneObject.New('q').transform t.rotation = Quaternion.Facing(Vector3.New(0, 0, -2)) local f = t.forward return string.format('%.3f %.3f', f.x, f.z)", "0.000 -1.000")]
    [InlineData("local v = Vector3.StepTowards(Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), 3) local w = Vector3.StepTowards(v, Vector3.New(4, 0, 0), 3) return v.x .. ' ' .. w.x", "3 4")]
    [InlineData("local x, v = 0, 0 for i = 1, 120 do x, v = Maths.SmoothApproach(x, 10, v, 0.3, 1 / 60) end return string.format('%.2f', x)", "10.00")]
    public void EachWorksFromAScript(string chunk, string expected) => Assert.Equal(expected, Text(chunk));

    [Fact]
    public void ABehavioursRoutineRunsALuaCoroutineWithItsWaitsAndLogsItsError()
    {
        var errors = new List<string>();
        // Only messages of kind Error are collected, so ordinary log output cannot satisfy the
        // last assertion.
        Engine.ConsoleLog.MessageReceived += (m, _, kind) => { if (kind == Engine.ConsoleMessageKind.Error) errors.Add(m); };
        // StartRoutine takes a coroutine or a plain function and runs it at once up to its first
        // yield, which is why 'a' and 'f' are noted before any frame. A bare yield waits for the
        // next frame, a yielded number for that many seconds.
        Lua.DoString("""
            steps = {}
            local camera = Engine.SceneObject.New('r'):AttachComponent(Engine.Camera)
            camera:StartRoutine(coroutine.create(function()
                steps[#steps + 1] = 'a' coroutine.yield()
                steps[#steps + 1] = 'b' coroutine.yield(0.05)
                steps[#steps + 1] = 'c' error('boom')
            end))
            camera:StartRoutine(function() steps[#steps + 1] = 'f' end)
            """);
        // One frame resumes the bare yield and notes 'b', which then starts the wait of 0.05 s.
        Loop.Step(0.02f);
        Assert.Equal("a,f,b", Text("return table.concat(steps, ',')"));
        // Five frames of 0.02 s add up to 0.1 s, comfortably past the wait, so 'c' is noted and
        // the error raised. The error ends up in the log and does not escape from Step.
        for (int i = 0; i < 5; i++)
            Loop.Step(0.02f);
        Assert.Equal("a,f,b,c", Text("return table.concat(steps, ',')"));
        Assert.Contains(errors, e => e.Contains("a Lua routine failed") && e.Contains("boom") && e.Contains("stack traceback"));
    }

    [Fact]
    public void AClassRegisteredOnFirstUseWaitsUnderPreloadUntilRequiredOrRead()
    {
        // The three checks depend on their order, since reading the class registers it. rawget
        // looks at the table without triggering that, so it gives nil while only the loader sits
        // in package.preload. The second chunk reads the class and finds that require yields the
        // same table; afterwards rawget finds it stored as a plain field.
        Assert.Equal("nil function", Text("return tostring(rawget(Engine, 'RenderTexture')) .. ' ' .. type(package.preload['Engine.RenderTexture'])"));
        Assert.Equal("8 true", Text("local rt = Engine.RenderTexture.New(8, 4, 0) return rt.width .. ' ' .. tostring(require('Engine.RenderTexture') == Engine.RenderTexture)"));
        Assert.Equal("class Engine.RenderTexture", Text("return tostring(rawget(Engine, 'RenderTexture'))"));
    }

    /// <summary>
    /// A misspelt key name raises an error instead of reading as a key that is not pressed, and the
    /// message repeats the name so that a script's author can find it.
    /// </summary>
    [Fact]
    public void AnUnknownKeyNameFailsWithTheNameInTheMessage() =>
        Assert.Contains("unknown key name 'hyper'", ErrorOf("return Engine.Input.GetKey('hyper')"));
}
