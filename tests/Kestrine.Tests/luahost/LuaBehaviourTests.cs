/*
 * Drives a LuaBehaviour through engine frames and checks which functions of a script table ran,
 * and in what order. The constructor clears the world, loads the recorder script and publishes the
 * scene object as the Lua global go. A test then sets the global T and uses Run to turn action
 * words into Lua calls, component changes or loop steps. Recorded names pile up in the Lua global
 * calls until TakeCalls drains it, while error and exception log messages gather in _errors.
 */
using Engine;
using Pelbrook;

namespace Kestrine.Tests.LuaBehaviourCases;

/// <summary>
/// A script table driving a scene object "Probe". Every function made with rec(name) records its name (and
/// "!self" when it was not called with the table); the cases run a list of actions and compare what was
/// recorded, one "/"-separated group per action.
/// </summary>
public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// The self check compares with the global T when the function is called, not when it is made,
    /// so a case must keep its table in T for as long as calls are recorded. The __init__ entry is
    /// written out because it also records the scene object's name, reached through the component
    /// it receives.
    /// </summary>
    private const string Recorder = """
        calls = {}
        function rec(name)
            return function(self, extra)
                calls[#calls + 1] = name .. (self == T and "" or "!self")
            end
        end
        function all()
            return {
                __init__ = function(self, component)
                    calls[#calls + 1] = "__init__:" .. component.sceneObject.name .. (self == T and "" or "!self")
                end,
                Awake = rec("Awake"), Start = rec("Start"), Update = rec("Update"), LateUpdate = rec("LateUpdate"),
                FixedUpdate = rec("FixedUpdate"), OnEnable = rec("OnEnable"), OnDisable = rec("OnDisable"),
                __destroy__ = rec("__destroy__"),
            }
        end
        """;

    private readonly LuaState _lua = new();
    private readonly SceneObject _go;
    private readonly EngineLoop _loop = new();
    private readonly List<string> _errors = new();
    private readonly LogMessageHandler _listen;

    public LuaBehaviourTests()
    {
        EngineLoop.ResetWorld();
        HostBinding.Register(_lua);
        HostBinding.Register(_lua);
        _lua.DoString(Recorder);
        _go = new SceneObject("Probe");
        _lua.SetGlobal("go", _go);
        // The handler stays in a field so that Dispose can remove this same delegate from the
        // event, which belongs to the ConsoleLog type and outlives the test instance.
        _listen = (message, _, type) => { if (type is ConsoleMessageKind.Error or ConsoleMessageKind.Exception) _errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    /// <summary>
    /// Silent actions still produce a group, so their separators remain: "create redefine step"
    /// gives "//Update", two empty groups and then one call. That result also shows that the
    /// functions are fixed at creation, since neither NewUpdate nor NewLateUpdate appears. In the
    /// first case Start is recorded once, in the first step, and enabling again repeats only
    /// OnEnable.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "every function", "T = all()", "create step disable enable destroy",
            "__init__:Probe,Awake,OnEnable/Start,FixedUpdate,Update,LateUpdate/OnDisable/OnEnable/OnDisable,__destroy__"
        },
        { "only Update", "T = { Update = rec('Update') }", "create step step destroy", "/Update/Update/" },
        {
            "Update inherited through the metatable", "T = setmetatable({}, { __index = { Update = rec('Update') } })",
            "create step", "/Update"
        },
        {
            "functions changed after Create", "T = { Update = rec('Update') }", "create redefine step",
            "//Update"
        },
        { "object deactivated and activated", "T = all()", "create deactivate activate", "__init__:Probe,Awake,OnEnable/OnDisable/OnEnable" },
        { "component added without a table", "T = all()", "add step disable enable destroy", "////" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LifecycleIsForwardedToTheTablesFunctions(string name, string table, string actions, string expected)
    {
        _lua.DoString(table);
        var groups = new List<string>();
        foreach (string action in actions.Split(' '))
        {
            // The calls are drained after each action, so a name lands in the group of the action
            // that caused it.
            Run(action);
            groups.Add(string.Join(",", TakeCalls()));
        }

        Assert.True(expected == string.Join("/", groups), name + ": expected " + expected + ", got " + string.Join("/", groups));
        // An error raised inside a table function goes to the log and not to the caller, so a case
        // could otherwise match its groups while hiding a failure.
        Assert.Empty(_errors);
    }

    [Fact]
    public void DestructionReleasesEveryHandleTheComponentHeld()
    {
        _lua.DoString("T = all()");
        Run("create");
        var behaviour = _go.FindComponent<LuaBehaviour>()!;
        // The handles are copied out before destruction because the component empties its list and
        // drops its table. Nine is the number of functions that all() returns, counting __init__
        // and __destroy__.
        LuaFunction[] functions = behaviour.CachedFunctions.ToArray();
        LuaTable table = behaviour.AttachedTable!;
        Assert.Equal(9, functions.Length);
        Assert.All(functions, f => Assert.True(f.Reference > 0));

        Run("destroy");

        Assert.All(functions, f => Assert.True(f.Reference <= 0));
        Assert.True(table.Reference <= 0);
        Assert.Empty(behaviour.CachedFunctions);
        Assert.Null(behaviour.AttachedTable);
    }

    [Fact]
    public void ALuaErrorEndsOnlyThatEventAndTheNextFrameCallsAgain()
    {
        // Update records its name before it raises, so the log of calls proves it was entered in
        // both frames. LateUpdate following it each time shows that the error does not stop the
        // rest of the frame.
        _lua.DoString("T = { Update = function(self) calls[#calls + 1] = 'Update' error('update broke') end, LateUpdate = rec('LateUpdate') }");
        Run("create");

        Run("step");
        Run("step");

        Assert.Equal(["Update", "LateUpdate", "Update", "LateUpdate"], TakeCalls());
        Assert.Equal(2, _errors.Count(e => e.Contains("update broke")));
    }

    [Fact]
    public void CreateWithoutATableRaisesInTheScriptAndAddsNothing()
    {
        // pcall turns the raised error into the pair false and message, which lets the test read
        // both without a C# exception.
        object?[] result = _lua.DoString("return pcall(Kestrine.LuaBehaviourEntry.Create, go, nil)");

        Assert.Equal(false, result[0]);
        Assert.Contains("needs the script table", (string)result[1]!);
        Assert.Null(_go.FindComponent<LuaBehaviour>());
    }

    private void Run(string action)
    {
        switch (action)
        {
            case "create":
                _lua.DoString("behaviour = Kestrine.LuaBehaviourEntry.Create(go, T)");
                break;
            case "add":
                _go.AttachComponent<LuaBehaviour>();
                break;
            case "step":
                _loop.Step(0.025f); // one fixed step per frame
                break;
            case "disable":
                _go.FindComponent<LuaBehaviour>()!.enabled = false;
                break;
            case "enable":
                _go.FindComponent<LuaBehaviour>()!.enabled = true;
                break;
            case "deactivate":
                _go.SetActiveFlag(false);
                break;
            case "activate":
                _go.SetActiveFlag(true);
                break;
            case "redefine":
                _lua.DoString("T.Update = rec('NewUpdate') T.LateUpdate = rec('NewLateUpdate')");
                break;
            case "destroy":
                // Destruction takes effect during a step, so one must run before the calls are
                // taken. In the case "only Update" this last group is empty, which shows that the
                // dying object gets no further Update.
                SceneObject.Destroy(_go);
                _loop.Step(0.025f);
                break;
            default:
                throw new ArgumentException("unknown action " + action);
        }
    }

    private string[] TakeCalls()
    {
        // The global is replaced by a new table before the old one is unpacked, so each call
        // returns only what was recorded since the previous one.
        object?[] calls = _lua.DoString("local c = calls calls = {} return unpack(c)");
        return calls.Select(c => (string)c!).ToArray();
    }

    public void Dispose()
    {
        // The listener goes first so that teardown messages are not collected. The world is reset
        // while the Lua state still exists, because components in it may hold references into that
        // state.
        ConsoleLog.MessageReceivedThreaded -= _listen;
        EngineLoop.ResetWorld();
        _lua.Dispose();
    }
}
