/*
 * Runs physics through Lua scripts and checks what comes back: contact and overlap callbacks, ray
 * hits and late class registration. The constructor prepares a fresh world and a started Lua
 * state, then defines the global helper box, which builds a scene object with a box collider and,
 * on request, a physics body. Tests build their scene with it, step the loop where motion is
 * needed, and compare values returned from Lua. Callbacks report through the Lua global calls,
 * which Calls empties as it reads.
 */
using Engine;
using Pelbrook;

namespace Kestrine.Tests.LuaBehaviourCases;

/// <summary>What a script sees of the physics: contact and region calls on its table, ray queries and their order.</summary>
public sealed class LuaContactTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly EngineLoop _loop = new();
    private readonly List<string> _errors = new();
    private readonly LogMessageHandler _listen;

    public LuaContactTests()
    {
        EngineLoop.ResetWorld();
        HostBinding.Register(_lua);
        // The search path must be in place before Start, which loads the base script, and before
        // the require calls in the chunk below.
        _lua.AddSearchPath(Path.Combine(PlayerProcess.DemoPackage, "Kestrine", "Pelbrook", "Lua"));
        _lua.Start(); // the base script's value types (Vector3)
        _listen = (message, _, type) => { if (type is ConsoleMessageKind.Error or ConsoleMessageKind.Exception) _errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += _listen;
        _lua.DoString("""
            E = Engine
            -- Collider kinds, bodies and the mover are registered on first use.
            require "Engine.BoxCollider"
            require "Engine.PhysicsBody"
            calls = {}
            function box(name, x, y, z, solid, body)
                local o = E.SceneObject.New(name)
                o.transform.position = Vector3.New(x, y, z)
                o:AttachComponent("BoxCollider").solid = solid
                if body then o:AttachComponent("PhysicsBody") end
                return o
            end
            """);
    }

    [Fact]
    public void ATablesContactAndOverlapFunctionsAreCalledAfterTheStep()
    {
        // The ground's top is at y 0 (centre -0.5, height 1) and the zone is centred above it at
        // 0.5, so the falling crate enters the zone before it lands. The start entry ends in
        // "true" only if the crate came down faster than 3 units per second and the contact has at
        // least one point.
        _lua.DoString("""
            box("ground", 0, -0.5, 0, true, false):FindComponent("BoxCollider").size = Vector3.New(10, 1, 10)
            box("zone", 0, 0.5, 0, false, false)
            local crate = box("crate", 0, 3, 0, true, true)
            Kestrine.LuaBehaviourEntry.Create(crate, {
                OnContactStart = function(self, c)
                    calls[#calls + 1] = string.format("start %s %s", c.sceneObject.name, tostring(c.relativeVelocity.y < -3 and c.pointCount > 0))
                end,
                OnOverlapStart = function(self, other) calls[#calls + 1] = "enter " .. other.sceneObject.name end,
            })
            """);

        // Sixty steps of 0.02 simulate 1.2 seconds, enough for the crate to fall from height 3 and
        // touch the ground.
        for (int i = 0; i < 60; i++)
            _loop.Step(0.02f);

        Assert.Equal(["enter zone", "start ground true"], Calls());
        Assert.Empty(_errors);
    }

    [Fact]
    public void ColliderKindsBodiesAndTheMoverWaitUntilFirstUse()
    {
        // The preload entries have to be inspected before the next line, because naming
        // Engine.CharacterMover there is itself the first use. The constructor requires only
        // BoxCollider and PhysicsBody, so these two kinds are still waiting.
        Assert.Equal("function function", Text("return type(package.preload['Engine.CapsuleCollider']) .. ' ' .. type(package.preload['Engine.CharacterMover'])"));
        Assert.Equal("class Engine.CharacterMover", Text("return tostring(Engine.CharacterMover)"));
    }

    [Fact]
    public void RaysFromScriptsHitSortedAndCanBeReordered()
    {
        // The near box is centred at x 2 and reaches 0.5 towards the origin, hence the distance
        // 1.5. The second ray starts at height 5 and points up, so it misses and reports found as
        // false instead of returning nil. The comparer returns -1 when a is farther, which puts
        // the far box first. The hit list is indexed from 0, unlike a Lua table.
        object?[] result = _lua.DoString("""
            box("near", 2, 0, 0, true, false)
            box("far", 6, 0, 0, true, false)
            local ray = E.Ray.New(Vector3.New(0, 0, 0), Vector3.New(1, 0, 0))
            local first = E.Physics.FirstRayHit(ray, 100, -1)
            local none = E.Physics.FirstRayHit(E.Ray.New(Vector3.New(0, 5, 0), Vector3.New(0, 1, 0)), 100, -1)
            local hits = E.Physics.RayHits(ray, 100, -1)
            local farFirst = E.Physics.RayHits(ray, 100, -1, function(a, b)
                if a.distance > b.distance then return -1 elseif a.distance < b.distance then return 1 end
                return 0
            end)
            return first.sceneObject.name, first.distance, none.found, hits.Count, hits[0].sceneObject.name, farFirst[0].sceneObject.name
            """);

        Assert.Equal(["near", 1.5, false, 2.0, "near", "far"], result);
        Assert.Empty(_errors);
    }

    private string Text(string chunk) => Convert.ToString(_lua.DoString(chunk)[0]) ?? "nil";

    private string[] Calls() => _lua.DoString("local c = calls calls = {} return unpack(c)").Select(o => (string)o!).ToArray();

    public void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _listen;
        EngineLoop.ResetWorld();
        _lua.Dispose();
    }
}
