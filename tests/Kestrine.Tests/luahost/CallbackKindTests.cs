/*
 * Checks the round trip of host callbacks made from Lua functions: construction by path, arguments
 * going into Lua, and the answer coming back as the delegate's return type. Kinds supplies a row
 * per callback kind, and the theory runs each row against the Lua functions defined by Recorder.
 * These communicate through Lua globals: answer is set by the host before the call, and received
 * is read after it. Another test compares the rows with CallbackKinds.Registered, so a newly
 * registered kind needs a row here.
 */
using System.Numerics;
using Engine;
using Pelbrook;
using Pelbrook.Binding;

namespace Kestrine.Tests.Binding;

/// <summary>
/// Every callback kind scripts can construct: made from Lua with and without a self table, called by the host
/// with sample arguments; Lua records what it received (numbers, texts and booleans as text, else their type).
/// </summary>
public sealed class CallbackKindTests : SurfaceTest
{
    /// <summary>
    /// select("#", ...) counts nil arguments too, which the length of a table would not do
    /// reliably. method compares self with the global bound by identity, so "self;" proves that the
    /// very table given to the constructor came back, not a copy.
    /// </summary>
    private const string Recorder = """
        local function describe(...)
            local parts = {}
            for i = 1, select("#", ...) do
                local v = select(i, ...)
                local t = type(v)
                parts[i] = (t == "number" or t == "string" or t == "boolean") and tostring(v) or t
            end
            return table.concat(parts, ",")
        end
        function plain(...) received = describe(...) return answer end
        bound = {}
        function method(self, ...) received = (self == bound and "self;" or "no self;") .. describe(...) return answer end
        """;

    public static TheoryData<string, Type, object?[], string, object?, object?> Kinds()
    {
        // The world is reset before the scene is fetched and the camera and rect are created,
        // because the rows hold these live objects as arguments.
        EngineLoop.ResetWorld();
        var scene = SceneManager.activeScene;
        var camera = new SceneObject("cam").AttachComponent<Camera>();
        var rect = (LayoutRect)new SceneObject("r", typeof(LayoutRect)).transform;
        // The expected texts show how values cross over: enums arrive as their numbers (Add as 1,
        // Warning as 2), a char as its code ('c' as 99), a Vector2 as a table, and host objects as
        // userdata. On the way back the text "X" becomes the char 'X'. Kinds without a return
        // value expect null for both the answer and the result.
        var data = new TheoryData<string, Type, object?[], string, object?, object?>
        {
            // path, kind, host arguments, what Lua receives, what the Lua function answers, what the host gets back
            { "System.Action", typeof(Action), [], "", null, null },
            { "Engine.UI.UIAction", typeof(UIAction), [], "", null, null },
            { "Engine.UI.Canvas.CanvasesRendering", typeof(CanvasesRendering), [], "", null, null },
            { "Engine.Font.FontAtlasRebuilt", typeof(FontAtlasRebuilt), [], "", null, null },
            { "Engine.Application.MemoryLow", typeof(MemoryLow), [], "", null, null },
            { "System.Action_int", typeof(Action<int>), [7], "7", null, null },
            { "Engine.UI.UIAction_int", typeof(UIAction<int>), [8], "8", null, null },
            { "Engine.SoundClip.SoundClipSeek", typeof(SoundClipSeek), [9], "9", null, null },
            { "System.Action_bool", typeof(Action<bool>), [true], "true", null, null },
            { "System.Action_bytes", typeof(Action<byte[]>), [new byte[] { 1, 2 }], "userdata", null, null },
            { "System.Action_string", typeof(Action<string>), ["text"], "text", null, null },
            { "System.Action_float", typeof(Action<float>), [0.5f], "0.5", null, null },
            { "Engine.AsyncOperationCompleted", typeof(AsyncOperationCompleted), [WebRequest.Get("file:///none")], "userdata", null, null },
            { "System.AsyncCallback", typeof(AsyncCallback), [Task.CompletedTask], "userdata", null, null },
            { "System.Action_Font", typeof(Action<Font>), [Font.Default], "userdata", null, null },
            { "Engine.UI.PointerEventCallback", typeof(PointerEventCallback), ["event"], "event", null, null },
            { "Engine.UI.UIHitCallback", typeof(UIHitCallback), ["hit"], "hit", null, null },
            { "Engine.UI.UIAction_Vector2", typeof(UIAction<Vector2>), [new Vector2(1, 2)], "table", null, null },
            { "System.Action_Scene", typeof(Action<Scene>), [scene], "userdata", null, null },
            { "Engine.Camera.CameraRenderStep", typeof(CameraRenderStep), [camera], "userdata", null, null },
            { "Engine.LayoutRect.DrivenLayoutReapply", typeof(DrivenLayoutReapply), [rect], "userdata", null, null },
            { "Engine.SoundClip.SoundClipFill", typeof(SoundClipFill), [new SampleBlock(4, 1)], "userdata", null, null },
            { "System.Action_Scene_SceneLoadMode", typeof(Action<Scene, SceneLoadMode>), [scene, SceneLoadMode.Add], "userdata,1", null, null },
            { "System.Action_Scene_Scene", typeof(Action<Scene, Scene>), [scene, scene], "userdata,userdata", null, null },
            {
                "Engine.Application.AdvertisingIdReceived", typeof(AdvertisingIdReceived), ["id", false, "none"],
                "id,false,none", null, null
            },
            { "Engine.LoadDone", typeof(LoadDone), [ScreenCapture.CaptureFrame()], "userdata", null, null },
            { "Engine.LogMessageHandler", typeof(LogMessageHandler), ["m", "s", ConsoleMessageKind.Warning], "m,s,2", null, null },
            { "System.Func_bool", typeof(Func<bool>), [], "", true, true },
            { "System.Func_int_int", typeof(Func<int, int>), [3], "3", 9, 9 },
            { "System.Func_int_bool", typeof(Func<int, bool>), [3], "3", true, true },
            { "Engine.UI.UIHitPredicate", typeof(UIHitPredicate), ["hit"], "hit", true, true },
            { "System.Func_Vector2_bool", typeof(Func<Vector2, bool>), [Vector2.One], "table", true, true },
            { "System.Comparison_int", typeof(Comparison<int>), [1, 2], "1,2", -1, -1 },
            { "Engine.UI.UIHitComparison", typeof(UIHitComparison), ["a", "b"], "a,b", 1, 1 },
            { "System.Comparison_Vector2", typeof(Comparison<Vector2>), [Vector2.Zero, Vector2.One], "table,table", 0, 0 },
            { "Engine.Physics.HitAction", typeof(Action<PhysicsHit>), [new PhysicsHit { distance = 2 }], "userdata", null, null },
            { "Engine.Physics.HitPredicate", typeof(Func<PhysicsHit, bool>), [new PhysicsHit()], "userdata", true, true },
            { "Engine.Physics.HitComparison", typeof(Comparison<PhysicsHit>), [new PhysicsHit(), new PhysicsHit()], "userdata,userdata", 1, 1 },
            { "System.Func_string_SceneObject", typeof(Func<string, SceneObject>), ["cam"], "cam", camera.sceneObject, camera.sceneObject },
            { "Engine.UI.TextEntry.CharacterCheck", typeof(Engine.UI.CharacterCheck), ["ab", 2, 'c'], "ab,2,99", "X", 'X' },
            { "System.Comparison_UIHit", typeof(Comparison<Engine.UI.UIHit>), [default(Engine.UI.UIHit), default(Engine.UI.UIHit)], "userdata,userdata", 1, 1 },
            { "System.Action_Vector2", typeof(Action<Vector2>), [new Vector2(1, 2)], "table", null, null },
        };
        return data;
    }

    [Fact]
    public void EveryRegisteredKindHasARowAndAConstructorFunction()
    {
        var rows = Kinds().Select(row => (Path: (string)row[0], Kind: (Type)row[1])).ToArray();
        var registered = CallbackKinds.Registered.Select(t => t.FullName).Order().ToArray();
        // Both lists are sorted and duplicates are kept, so a missing row, a surplus row and a
        // kind listed twice each fail.
        Assert.Equal(registered, rows.Select(r => r.Kind.FullName).Order().ToArray());
        foreach (var row in rows)
            Assert.Equal("function", Text("return type(" + row.Path + ")"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ALuaFunctionBecomesAHostCallbackOfItsKind(string path, Type kind, object?[] args, string received,
        object? answer, object? result)
    {
        Lua.DoString(Recorder);
        // Set before the callback runs, since plain and method return this global; a null here
        // makes them return nil.
        Lua.SetGlobal("answer", answer);
        foreach (bool withSelf in new[] { false, true })
        {
            // Cleared so that a callback which never reaches Lua cannot pass on a record left by
            // the previous round.
            Lua.DoString("received = nil");
            // With a second argument, the constructor binds that table and the function gets it as
            // its first parameter, ahead of the host's arguments.
            object? made = Eval(withSelf ? $"return {path}(method, bound)" : $"return {path}(plain)");
            var callback = Assert.IsAssignableFrom<Delegate>(made);
            // IsType demands the exact delegate type; a different delegate with the same signature
            // would not pass.
            Assert.IsType(kind, callback);
            // The kinds have different signatures, so the call goes through DynamicInvoke with the
            // row's argument array.
            object? returned = callback.DynamicInvoke(args);
            Assert.Equal((withSelf ? "self;" : "") + received, Text("return received"));
            Assert.Equal(result, returned);
        }
    }

    [Fact]
    public void AConstructorRefusesAnythingButAFunctionAndAnOptionalTable()
    {
        // One case has a wrong first argument, the other a valid function followed by a non-table.
        // The message names the constructor by its full path with ".New" added, although the
        // script calls the path itself.
        Assert.EndsWith("invalid arguments to ctor method: System.Action_int.New", ErrorOf("System.Action_int(1)"));
        Assert.EndsWith("invalid arguments to ctor method: Engine.UI.TextEntry.CharacterCheck.New",
            ErrorOf("Engine.UI.TextEntry.CharacterCheck(function() end, 1)"));
    }

    [Fact]
    public void ACallbacksLuaErrorReachesTheHostCaller()
    {
        Lua.DoString("calls = 0");
        // The count is raised before the check for a negative number, so the function does run up
        // to the error.
        var kind = (Action<int>)Eval("return System.Action_int(function(n) calls = calls + n if n < 0 then error('negative') end end)")!;
        kind(2);
        // Lua numbers come back as doubles, hence 2.0 although the callback took an int.
        Assert.Equal(2.0, Eval("return calls"));
        // The delegate is called directly, because DynamicInvoke would wrap the LuaException in a
        // TargetInvocationException and Assert.Throws needs the exact type.
        var e = Assert.Throws<LuaException>(() => kind(-1));
        Assert.Contains("negative", e.Message);
    }
}
