/*
 * Drives a LuaLooper by hand: the constructor attaches it to a scene object and gives it the
 * test's Lua state, and Loop.Step then plays one engine frame of the given length. Scripts
 * register handlers on the beat tables and record what they see in globals, which the tests read
 * back after stepping. The same step also releases host objects whose userdata Lua has collected.
 */
using Engine;

namespace Pelbrook.Tests;

/// <summary>The looper's frame events, the deferred release of collected objects, and script errors in events.</summary>
public sealed class LooperTests : LuaTest
{
    private readonly LuaLooper _looper;

    public LooperTests()
    {
        _looper = new SceneObject("looper").AttachComponent<LuaLooper>();
        _looper.luaState = Lua;
    }

    [Fact]
    public void Events_fire_each_frame_late_update_and_fixed_step()
    {
        Lua.DoString("""
            seen = {}
            UpdateBeat:Add(function(dt, udt) seen[#seen + 1] = string.format('u%.2f/%.2f', dt, udt) end)
            LateUpdateBeat:Add(function() seen[#seen + 1] = 'l' end)
            FixedUpdateBeat:Add(function(fdt) seen[#seen + 1] = string.format('f%.2f', fdt) end)
            """);
        Time.timeScale = 0.5f;
        Loop.Step(0.08f);
        // At half speed the 0.08 s frame advances game time by 0.04 s, which holds two fixed steps
        // of 0.02 s. They run before the update, which receives scaled and unscaled time, and the
        // late update comes last.
        Assert.Equal("f0.02 f0.02 u0.04/0.08 l", Eval<string>("return table.concat(seen, ' ')"));
    }

    [Fact]
    public void Collected_objects_are_released_only_at_the_update()
    {
        Lua.DoString("local c = Tests.Counter.New(1) c = nil");
        int before = Lua.ObjectCount;
        Lua.Collect();
        // Collecting alone leaves the count unchanged; the entry goes in the step that follows.
        Assert.Equal(before, Lua.ObjectCount);
        Loop.Step(0.02f);
        Assert.Equal(before - 1, Lua.ObjectCount);
    }

    [Fact]
    public void An_object_pushed_again_after_its_userdata_died_survives_the_release()
    {
        var c = new Counter(5);
        Lua.SetGlobal("x", c);
        Lua.DoString("x = nil");
        Lua.Collect();
        // The same object gets a new userdata while the release of the old one is still pending,
        // and that release must not remove the new entry.
        Lua.SetGlobal("y", c);
        Loop.Step(0.02f);
        Assert.Same(c, Lua.GetGlobal<Counter>("y"));
        Assert.Equal(5.0, Eval<double>("return y.value"));
    }

    [Fact]
    public void A_script_error_in_an_event_is_logged_by_the_engine_and_the_frames_go_on()
    {
        // The counter rises before the error is raised, so the failing frame counts too, and a
        // total of 2 shows that the handler stayed registered.
        Lua.DoString("""
            frames = 0
            UpdateBeat:Add(function() frames = frames + 1 if frames == 1 then error('update broke') end end)
            """);
        Loop.Step(0.02f);
        Loop.Step(0.02f);
        Assert.Equal(2.0, Eval<double>("return frames"));
        string logged = Assert.Single(LinesOf(ConsoleMessageKind.Exception));
        Assert.StartsWith("LuaException: UpdateBeat: ", logged);
        Assert.Contains("update broke", logged);
    }

    [Fact]
    public void Destroying_the_looper_stops_the_events()
    {
        Lua.DoString("frames = 0 UpdateBeat:Add(function() frames = frames + 1 end)");
        Loop.Step(0.02f);
        SceneObject.Destroy(_looper);
        Loop.Step(0.02f);
        Loop.Step(0.02f);
        // Only the step before the destruction is counted.
        Assert.Equal(1.0, Eval<double>("return frames"));
    }
}
