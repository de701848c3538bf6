/*
 * Drives animation components from Lua scripts while the host advances time with Loop.Step. The
 * constructor writes the clips and the state graph as JSON files under the game folder, and the
 * scripts then load them by relative path. Lua globals such as machine, player and heard carry
 * state from one script call to the next, so the order of calls within a test matters.
 */
namespace Kestrine.Tests.Binding;

/// <summary>Animation as scripts use it: a state machine driven from Lua, and clip events answered by a Lua component.</summary>
public sealed class AnimationSurfaceTests : SurfaceTest
{
    public AnimationSurfaceTests()
    {
        // Stand holds x at 0 and Run holds it at 10, so the position read during a transition
        // shows the blend directly.
        Write("anim/stand.clip.json", """{ "name": "stand", "wrap": "loop", "tracks": [ { "property": "position", "keys": [ [0, [0, 0, 0]], [1, [0, 0, 0]] ] } ] }""");
        Write("anim/run.clip.json", """{ "name": "run", "wrap": "loop", "tracks": [ { "property": "position", "keys": [ [0, [10, 0, 0]], [1, [10, 0, 0]] ] } ] }""");
        Write("anim/steps.clip.json", """
            { "name": "steps", "length": 1, "wrap": "loop",
              "events": [ { "time": 0.2, "function": "OnStep", "text": "left" }, { "time": 0.4, "function": "OnStep", "number": 2 } ] }
            """);
        Write("anim/runner.graph.json", """
            {
              "parameters": [ { "name": "running", "kind": "bool" } ],
              "layers": [ { "default": "Stand",
                "states": [ { "name": "Stand", "clip": "anim/stand.clip.json" }, { "name": "Run", "clip": "anim/run.clip.json" } ],
                "transitions": [ { "from": "Stand", "to": "Run", "duration": 0.2, "when": [ ["running"] ] } ] } ]
            }
            """);
    }

    private void Write(string path, string text)
    {
        string file = Path.Combine(Root, "game", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void AScriptDrivesTheStateMachineAndReadsWhatPlays()
    {
        Assert.Equal("Stand", Text("""
            actor = Engine.SceneObject.New('actor')
            machine = actor:AttachComponent('MotionStateMachine')
            machine.graphPath = 'anim/runner.graph.json'
            return machine:StateNow().name
            """));
        Loop.Step(0.1f);
        // The graph has no state Fly and no parameter height; the results below require both calls
        // to leave the machine undisturbed.
        Lua.DoString("machine:SetBoolValue('running', true) machine:PlayState('Fly') machine:SetFloatValue('height', 2)");
        Loop.Step(0.1f);
        Loop.Step(0.1f);
        // Halfway through the 0.2 transition, 0.1 / 0.2 = 0.50, and x is blended to 0 + 0.5 * 10 =
        // 5.0.
        Assert.Equal("Stand>Run 0.50 Run 5.0 true", Text("""
            local t = machine:TransitionNow()
            return string.format('%s>%s %.2f %s %.1f %s', t.from, t.to, t.normalizedTime, machine:StateNext().name,
                actor.transform.localPosition.x, tostring(machine:IsInTransition()))
            """));
        // 0.1 of the transition remains, so this step completes it and Run becomes the current
        // state.
        Loop.Step(0.2f);
        Assert.Equal("Run true", Text("local s = machine:StateNow() return s.name .. ' ' .. tostring(s.loop)"));
    }

    [Fact]
    public void AClipEventCallsTheFunctionOfALuaComponent()
    {
        Lua.DoString("""
            heard = {}
            -- The single-clip player is registered on first use: the require makes its class table.
            require 'Engine.ClipPlayer'
            local go = Engine.SceneObject.New('walker')
            Kestrine.LuaBehaviourEntry.Create(go, { OnStep = function(self, value) heard[#heard + 1] = tostring(value) end })
            player = go:AttachComponent('ClipPlayer')
            player:AddClip(Engine.ClipLibrary.Load('anim/steps.clip.json'))
            player:Play('steps')
            """);
        // Five steps of 0.1 pass the events at 0.2 and 0.4 but not the clip's end at 1, so each
        // event is heard once and the clip is still playing. The first passes its text, the second
        // its number.
        for (int i = 0; i < 5; i++)
            Loop.Step(0.1f);
        Assert.Equal("left,2 true", Text("return table.concat(heard, ',') .. ' ' .. tostring(player:IsPlaying('steps'))"));
    }
}
