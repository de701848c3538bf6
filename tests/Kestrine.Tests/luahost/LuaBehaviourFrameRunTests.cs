/*
 * Checks the order in which Lua-driven components and C# behaviours are called when neighbouring
 * Lua components are batched into one call. Both sorts write to the Lua table calls: Lua tables
 * through note, and Noting through the same function held as a LuaFunction. Tests build a row of
 * components with Make, step the loop, and read the journal with TakeCalls, which also empties it.
 * Most step one frame and discard its calls first, so that starting up does not mix with what is
 * examined.
 */
using Engine;
using Pelbrook;

namespace Kestrine.Tests.LuaBehaviourCases;

/// <summary>
/// Lua-driven components next to each other in the frame's lists are run together by one call into Lua. These
/// cases mix them with C# behaviours and change the lists while a run is going on: what is called, and in which
/// order, must be what calling each component by itself gives.
/// </summary>
public sealed class LuaBehaviourFrameRunTests : IDisposable
{
    /// <summary>
    /// driver builds a component's table, and its Update reads the globals failing, stuck and
    /// actions on each call, so a test can change behaviour between frames. The name is noted
    /// before anything goes wrong, so a failing component still shows in the journal. An action is
    /// removed before it runs and stuck is cleared before the endless loop, so both happen only
    /// once.
    /// </summary>
    private const string Script = """
        calls, comps, objs, actions, tables = {}, {}, {}, {}, {}
        function note(name) calls[#calls + 1] = name end
        local function broken() error('update broke') end
        function driver(name, withFixed)
            local t = {}
            tables[name] = t
            function t.__init__(self, c) comps[name] = c end
            function t.Update(self)
                note(name)
                if failing == name then broken() end
                if stuck == name then stuck = nil while true do end end
                local act = actions[name]
                if act then actions[name] = nil act() end
            end
            function t.LateUpdate(self) note(name .. '.late') end
            if withFixed then function t.FixedUpdate(self) note(name .. '.fixed') end end
            return t
        end
        function make(name, withFixed)
            objs[name] = Engine.SceneObject.New(name)
            Kestrine.LuaBehaviourEntry.Create(objs[name], driver(name, withFixed))
        end
        """;

    private readonly LuaState _lua = new();
    private readonly EngineLoop _loop = new();
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field so that Dispose can remove the same delegate from the static event.
    /// </summary>
    private readonly LogMessageHandler _listen;

    /// <summary>
    /// The engine's world is static, so it is reset before the script creates anything; objects
    /// left over from another test would otherwise be stepped too.
    /// </summary>
    public LuaBehaviourFrameRunTests()
    {
        EngineLoop.ResetWorld();
        HostBinding.Register(_lua);
        _lua.DoString(Script);
        _listen = (message, _, type) => { if (type is ConsoleMessageKind.Error or ConsoleMessageKind.Exception) _errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    /// <summary>A C# behaviour that notes its hooks in the same journal as the Lua tables.</summary>
    private sealed class Noting : Behaviour
    {
        /// <summary>
        /// Set by Make right after the component is attached, and it has to be there before the
        /// first step, since the hooks call it without a null check.
        /// </summary>
        public LuaFunction? Note;

        protected override void Update() => Note!.Invoke(sceneObject.name);
        protected override void LateUpdate() => Note!.Invoke(sceneObject.name + ".late");
        protected override void FixedUpdate() => Note!.Invoke(sceneObject.name + ".fixed");
    }

    [Fact]
    public void CSharpAndLuaDrivenComponentsRunInTheOrderTheyStarted()
    {
        // c2 parts l1 and l2 from l3, so the Lua components form two runs and a batch must not
        // reach across the C# behaviour.
        Make("c1 l1 l2 c2 l3", withFixed: true);

        _loop.Step(0.025f); // one fixed step

        Assert.Equal(
            "c1.fixed l1.fixed l2.fixed c2.fixed l3.fixed c1 l1 l2 c2 l3 c1.late l1.late l2.late c2.late l3.late",
            TakeCalls());
    }

    /// <summary>
    /// Switching l2 off and on again moves it to the back of the lists: it misses frame 2's
    /// updates, yet comes last in that frame's late updates. When l1 disables itself, its running
    /// Update still counts but its LateUpdate is dropped. A component made during the run, l5, gets
    /// its first call in frame 3.
    /// </summary>
    public static TheoryData<string, string, string> ChangesWithinARun => new()
    {
        // action run by l1's Update in frame 2; the calls of frame 2 (updates, late updates) and of frame 3's updates
        { "comps.l2.enabled = false", "c1 l1 l3 c2 l4 | c1 l1 l3 c2 l4", "c1 l1 l3 c2 l4" },
        { "Engine.SceneObject.Destroy(objs.l3)", "c1 l1 l2 c2 l4 | c1 l1 l2 c2 l4", "c1 l1 l2 c2 l4" },
        { "comps.l2.enabled = false comps.l2.enabled = true", "c1 l1 l3 c2 l4 | c1 l1 l3 c2 l4 l2", "c1 l1 l3 c2 l4 l2" },
        { "comps.l1.enabled = false", "c1 l1 l2 l3 c2 l4 | c1 l2 l3 c2 l4", "c1 l2 l3 c2 l4" },
        { "make('l5')", "c1 l1 l2 l3 c2 l4 | c1 l1 l2 l3 c2 l4", "c1 l1 l2 l3 c2 l4 l5" },
        { "Engine.SceneObject.Find('c2'):SetActiveFlag(false) Engine.SceneObject.Destroy(objs.l4)", "c1 l1 l2 l3 | c1 l1 l2 l3", "c1 l1 l2 l3" },
    };

    [Theory]
    [MemberData(nameof(ChangesWithinARun))]
    public void ChangesMadeDuringARunTakeEffectAsForSingleCalls(string action, string frame2, string frame3)
    {
        Make("c1 l1 l2 l3 c2 l4", withFixed: false);
        _loop.Step(0.01f);
        TakeCalls();
        // The action is set only after the first frame, so that l1 performs it with the components
        // already started and in the middle of a run.
        _lua.DoString("actions.l1 = function() " + action + " end");

        _loop.Step(0.01f);
        string second = TakeCalls();
        _loop.Step(0.01f);
        string third = Of(TakeCalls(), "");

        // Names without a dot are updates and those ending in .late are late updates. Any .fixed
        // entries from the C# behaviours match neither and drop out, so a fixed step falling into
        // these short frames does no harm.
        string updates = Of(second, ""), lates = Of(second, ".late");
        Assert.Equal(frame2, updates + " | " + lates);
        Assert.Equal(frame3, third);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Failing as first, middle and last of the run covers resuming after an error at either end
    /// and in between.
    /// </summary>
    [Theory]
    [InlineData("l1")]
    [InlineData("l2")]
    [InlineData("l3")]
    public void ALuaErrorInARunIsLoggedAsForASingleCallAndTheOthersStillRun(string failing)
    {
        Make("l1 l2 l3", withFixed: false);
        _loop.Step(0.01f);
        TakeCalls();
        _lua.SetGlobal("failing", failing);

        // Two frames show that a component is not switched off by its error: it is called again
        // and logs a second time.
        _loop.Step(0.01f);
        _loop.Step(0.01f);

        Assert.Equal("l1 l2 l3 l1.late l2.late l3.late l1 l2 l3 l1.late l2.late l3.late", TakeCalls());
        // The same function called straight from the host, as each component's Update used to be.
        var alone = Assert.Throws<LuaException>(() => _lua.GetFunction("tables." + failing + ".Update")!.Invoke(0));
        Assert.Contains("update broke", alone.Message);
        // The batched call must log the same text as a direct one, so the expected entries are
        // built from the exception caught above, one per frame.
        Assert.Equal(["LuaException: " + alone.Message, "LuaException: " + alone.Message], _errors);
    }

    [Fact]
    public void AnUpdateStoppedByTheCallTimeLimitIsLoggedAndTheRestOfTheRunStillRuns()
    {
        Make("l1 l2 l3", withFixed: false);
        _loop.Step(0.01f);
        TakeCalls();
        // The limit is set after the first frame, so starting up is not subject to it. Only l2
        // loops forever, and the expected journal shows that l3 and l2's own LateUpdate still
        // follow.
        _lua.CallTimeLimit = TimeSpan.FromMilliseconds(50);
        _lua.SetGlobal("stuck", "l2");

        _loop.Step(0.01f);

        Assert.Equal("l1 l2 l3 l1.late l2.late l3.late", TakeCalls());
        Assert.Single(_errors);
        Assert.Contains("script call exceeded the time limit of 0.05 s", _errors[0]);
    }

    /// <summary>
    /// The first letter picks the sort: c for a C# Noting behaviour, anything else for a Lua table.
    /// Components start in the order of the names. withFixed reaches the Lua tables only, as Noting
    /// has its FixedUpdate in any case.
    /// </summary>
    private void Make(string names, bool withFixed)
    {
        LuaFunction note = _lua.GetFunction("note")!;
        foreach (string name in names.Split(' '))
        {
            if (name[0] == 'c')
                new SceneObject(name).AttachComponent<Noting>().Note = note;
            else
                _lua.DoString("make('" + name + "', " + (withFixed ? "true" : "false") + ")");
        }
    }

    // The calls of one hook: names with that ending ("" for Update), the ending dropped.
    private static string Of(string calls, string ending) =>
        string.Join(" ", calls.Split(' ').Where(c => ending.Length > 0 ? c.EndsWith(ending, StringComparison.Ordinal) : !c.Contains('.'))
            .Select(c => c[..^ending.Length]));

    /// <summary>
    /// Swaps in a new table and returns the old entries as separate results, so a call gives just
    /// what was noted since the last one. This works because note looks up the global calls each
    /// time it runs.
    /// </summary>
    private string TakeCalls()
    {
        object?[] calls = _lua.DoString("local c = calls calls = {} return unpack(c)");
        return string.Join(" ", calls.Select(c => (string)c!));
    }

    /// <summary>
    /// The world is reset before the state is disposed, so Lua-driven components are cleared away
    /// while their state is still open. The listener goes first, as the event is static and would
    /// keep this instance alive.
    /// </summary>
    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        EngineLoop.ResetWorld();
        _lua.Dispose();
    }
}
