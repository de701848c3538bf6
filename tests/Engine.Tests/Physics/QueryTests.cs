/*
 * Checks the physics queries by building small scenes and comparing each hit with numbers worked
 * out from the shapes. Place creates an object, poses it and only then attaches its collider, and
 * MakeKind and most tests build their scenes through it. The queries are static calls on one
 * shared world, made straight after the objects are placed. When a test moves, scales or turns an
 * object that already has its collider, it calls SyncTransforms before the next query. Tests that
 * touch something outside the scene, such as a folder on disk or the log event, undo that in a
 * finally block.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Rays, swept shapes and overlaps against the collider kinds, with masks, limits, ordering and bad input.</summary>
public class QueryTests : EngineTest
{
    /// <summary>
    /// Layer and position are set before attach runs, so the collider is created with its final
    /// pose and callers can query without SyncTransforms. A callback that also changes the scale
    /// should do so before it attaches the collider, as the "mesh" kind does.
    /// </summary>
    private static SceneObject Place(string name, Vector3 position, Action<SceneObject> attach, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        attach(obj);
        return obj;
    }

    /// <summary>
    /// "slot" has no case of its own in MakeKind and lands in the default arm. A name added here
    /// without a matching case would therefore build the slab again and still pass.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "mesh", "slot" };

    // Each kind is a shape whose top face is at y = 1 under a ray going straight down at x = 0.2, z = 0.1.
    private static SceneObject MakeKind(string kind) => kind switch
    {
        "box" => Place("box", new(0, 0.5f, 0), o => o.AttachComponent<BoxCollider>().size = new Vector3(2, 1, 2)),
        "sphere" => Place("sphere", new(0.2f, 0, 0.1f), o => o.AttachComponent<SphereCollider>().radius = 1f),
        "capsule" => Place("capsule", new(0.2f, -0.5f, 0.1f), o =>
        {
            // The height of 3 includes both round caps: from the centre at y = -0.5 the capsule
            // reaches up 1.5, which puts its top at y = 1.
            var c = o.AttachComponent<CapsuleCollider>();
            (c.radius, c.height) = (0.5f, 3f);
        }),
        "mesh" => Place("mesh", new(0, 1, 0), o =>
        {
            o.transform.localScale = new Vector3(0.2f, 1, 0.2f); // the 10 x 10 plane, 2 x 2 here
            o.AttachComponent<MeshCollider>().sharedMesh = Primitives.Get(PrimitiveType.Plane);
        }),
        _ => Place("slot", new(0, 0, 0), o =>
        {
            // The slot gets its mesh first, so the mesh is already there when the collider is
            // attached. The collider is given none of its own, which is what sets this kind apart
            // from "mesh".
            o.AttachComponent<MeshSlot>().sharedMesh = Slab();
            o.AttachComponent<MeshCollider>();
        }),
    };

    // A mesh of its own taken from the object's MeshSlot: a 2 x 1 x 2 box made from the cube's triangles.
    private static Mesh Slab()
    {
        Mesh cube = Primitives.Get(PrimitiveType.Cube);
        var mesh = new Mesh { name = "slab" };
        // The cube's corners lie at ±0.5, so x and z become ±1 and y runs from 0 to 1, giving the
        // top at y = 1 with the object at the origin. The scale factors are positive, so the
        // cube's triangle order still faces outwards.
        mesh.vertices = cube.vertices.Select(v => new Vector3(v.X * 2, v.Y + 0.5f, v.Z * 2)).ToArray();
        mesh.triangles = cube.triangles;
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARayDownHitsTheTopOfEachKindWithAnUpNormal(string kind)
    {
        SceneObject target = MakeKind(kind);

        // Engine.Physics is written out because inside this namespace the bare name Physics means
        // the namespace Engine.Tests.Physics. The ray starts at y = 5 and the top is at y = 1,
        // hence the distance of 4 below.
        Assert.True(Engine.Physics.CastRay(new Vector3(0.2f, 5, 0.1f), -Vector3.UnitY, out PhysicsHit hit));

        Assert.Same(target, hit.sceneObject);
        Assert.Equal(1f, hit.point.Y, 0.02f);
        Assert.Equal(0.2f, hit.point.X, 0.02f);
        Assert.Equal(4f, hit.distance, 0.02f);
        // A dot product above 0.98 allows a tilt of about 11 degrees. The sphere and the capsule
        // are centred under the ray, so their round tops point straight up there too.
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.98f, "normal " + hit.normal);
    }

    // One triangle (0, 0, 0), (1, 0, 0), (0, 1, 0) in a node moved 2 along glTF's +z, which is this engine's -z.
    private const string TriangleModel = """
        {"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"mesh": 0, "translation": [0, 0, 2]}],
         "meshes": [{"primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
         "buffers": [{"byteLength": 44, "uri": "data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAAAAABAAIAAAA="}],
         "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": 36}, {"buffer": 0, "byteOffset": 36, "byteLength": 6}],
         "accessors": [{"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0]},
                       {"bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR"}]}
        """;

    [Fact]
    public void AMeshColliderOverAModelReadFromGltfIsHitOnTheFrontOfItsTriangle()
    {
        // The model is loaded by a path relative to the package, so the folder and the file must
        // exist and Configure must run before ModelLoader.Load. The data folder lies inside the
        // package, so one recursive delete removes both.
        string package = Directory.CreateTempSubdirectory("kestrine-physics-model-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "Models"));
            File.WriteAllText(Path.Combine(package, "Models", "tri.gltf"), TriangleModel);
            Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(package, "data") });
            Place("model", new Vector3(10, 0, 0), o =>
            {
                o.AttachComponent<MeshSlot>().sharedMesh = ModelLoader.Load("Models/tri.gltf");
                o.AttachComponent<MeshCollider>();
            });

            Assert.True(Engine.Physics.CastRay(new Vector3(10.2f, 0.2f, -10), Vector3.UnitZ, out PhysicsHit front), "front");
            // Sideways the hit is 0.2 from the object at x = 10. In depth the file's translation
            // of +2 must arrive as z = -2; without the flip of the axis the point would be at +2.
            Assert.Equal(new Vector3(10.2f, 0.2f, -2f), front.point);
            Assert.True(front.normal.Z < -0.99f, "normal " + front.normal);
            // Triangles are one-sided: from behind, the ray goes through.
            Assert.False(Engine.Physics.CastRay(new Vector3(10.2f, 0.2f, 5), -Vector3.UnitZ, out _), "back");
            // In the triangle's own coordinates this is (0.8, 0.8), and 0.8 + 0.8 is more than 1,
            // so it lies outside. The first ray's 0.2 + 0.2 is inside.
            Assert.False(Engine.Physics.CastRay(new Vector3(10.8f, 0.8f, -10), Vector3.UnitZ, out _)); // beside the hypotenuse
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }

    [Fact]
    public void ARayFromTheSideGetsTheSideNormalAndStopsAtItsLimit()
    {
        Place("box", Vector3.Zero, o => o.AttachComponent<BoxCollider>());

        // The direction has length 3 on purpose: the hit must still be on the face at x = -0.5.
        Assert.True(Engine.Physics.CastRay(new Vector3(-5, 0.2f, 0), Vector3.UnitX * 3, out PhysicsHit hit));
        Assert.Equal(-0.5f, hit.point.X, 0.01f);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitX) > 0.99f, "normal " + hit.normal);
        // The face is 4.5 away from the start, so a limit of 4 ends the ray before it.
        Assert.False(Engine.Physics.CastRay(new Vector3(-5, 0.2f, 0), Vector3.UnitX, out _, maxDistance: 4f));
    }

    [Fact]
    public void ALayerMaskSkipsTheNearerObjectAndAllHitsComeNearestFirst()
    {
        // Three boxes along +x, the nearest on layer 3, listed out of order.
        SceneObject far = Place("far", new(6, 0, 0), o => o.AttachComponent<BoxCollider>());
        SceneObject near = Place("near", new(2, 0, 0), o => o.AttachComponent<BoxCollider>(), layer: 3);
        SceneObject middle = Place("middle", new(4, 0, 0), o => o.AttachComponent<BoxCollider>());
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.Same(near, Engine.Physics.FirstRayHit(ray, 100, -1).sceneObject);
        // A mask of -1 has every layer bit set. This one clears only bit 3, the layer of the
        // nearest box, so the ray passes through it to the next.
        Assert.Same(middle, Engine.Physics.FirstRayHit(ray, 100, ~(1 << 3)).sceneObject);

        List<PhysicsHit> all = Engine.Physics.RayHits(ray, 100, -1);
        Assert.Equal([near, middle, far], all.Select(h => h.sceneObject));
        // Each unit box shows its face half a unit before its centre: 2, 4 and 6 give 1.5, 3.5 and
        // 5.5. That is also why the limit of 5 in the next check drops the last box.
        Assert.Equal([1.5f, 3.5f, 5.5f], all.Select(h => MathF.Round(h.distance, 2)));
        Assert.Equal([near, middle], Engine.Physics.RayHits(ray, 5f, -1).Select(h => h.sceneObject));

        // A comparison reorders them: farthest first.
        List<PhysicsHit> reversed = Engine.Physics.RayHits(ray, 100, -1, (a, b) => b.distance.CompareTo(a.distance));
        Assert.Equal([far, middle, near], reversed.Select(h => h.sceneObject));

        // With room for two of the three hits, the call must return the number written, 2, and
        // keep the nearest ones.
        var buffer = new PhysicsHit[2];
        Assert.Equal(2, Engine.Physics.CastRayAll(Vector3.Zero, Vector3.UnitX, buffer));
        Assert.Equal([near, middle], buffer.Select(h => h.sceneObject));
    }

    [Fact]
    public void MovedRotatedScaledAndDeactivatedObjectsUpdateTheWorld()
    {
        SceneObject box = Place("box", Vector3.Zero, o => o.AttachComponent<BoxCollider>());
        var down = new Ray(new Vector3(3, 5, 0), -Vector3.UnitY);
        Assert.False(Engine.Physics.FirstRayHit(down, 100, -1).found);

        box.transform.position = new Vector3(3, 0, 0);
        // Pushes the changed transform into the physics world; each pose change below is followed
        // by the same call before its ray.
        Engine.Physics.SyncTransforms();
        Assert.Equal(0.5f, Engine.Physics.FirstRayHit(down, 100, -1).point.Y, 0.01f);

        box.transform.localScale = new Vector3(1, 4, 1);
        Engine.Physics.SyncTransforms();
        Assert.Equal(2f, Engine.Physics.FirstRayHit(down, 100, -1).point.Y, 0.01f);

        // Turned 90 degrees about z, the 1 x 4 box lies along x: its top is at 0.5 again.
        box.transform.eulerAngles = new Vector3(0, 0, 90);
        Engine.Physics.SyncTransforms();
        Assert.Equal(0.5f, Engine.Physics.FirstRayHit(down, 100, -1).point.Y, 0.01f);

        // Switching the object off and on is queried at once, with no SyncTransforms between.
        box.SetActiveFlag(false);
        Assert.False(Engine.Physics.FirstRayHit(down, 100, -1).found);
        box.SetActiveFlag(true);
        Assert.True(Engine.Physics.FirstRayHit(down, 100, -1).found);
    }

    [Fact]
    public void SweptShapesAndOverlapsFindWhatTheyTouch()
    {
        SceneObject wall = Place("wall", new(5, 0, 0), o => o.AttachComponent<BoxCollider>().size = new Vector3(1, 4, 4));
        SceneObject ball = Place("ball", new(0, 0, 3), o => o.AttachComponent<SphereCollider>());

        // The wall's face is at x = 4.5 and the sphere's front starts at 0.5, so its centre
        // travels 4. The reported point lies on the wall, not at the sphere's centre.
        Assert.True(Engine.Physics.CastSphere(Vector3.Zero, 0.5f, Vector3.UnitX, out PhysicsHit sphereHit));
        Assert.Same(wall, sphereHit.sceneObject);
        Assert.Equal(4f, sphereHit.distance, 0.02f);
        Assert.Equal(4.5f, sphereHit.point.X, 0.02f);
        Assert.True(sphereHit.normal.X < -0.99f, "normal " + sphereHit.normal);

        // The vector holds half sizes: the box's front face starts at x = 0.5 and meets the wall
        // after 4.
        Assert.True(Engine.Physics.CastBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity, Vector3.UnitX, out PhysicsHit boxHit));
        Assert.Equal(4f, boxHit.distance, 0.02f);

        Assert.Equal([ball], Engine.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.6f).Select(c => c.sceneObject));
        // The sphere ends at z = 1.4, well short of the ball centred at z = 3.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 0, 1), 0.4f));
        // Also half sizes: the box covers x 0.4 to 4.6 and z 0.3 to 2.7. It enters the wall by
        // 0.1, and its nearest edge is 0.5 from the ball's centre (0.4 in x, 0.3 in z), so small
        // changes to these numbers can lose the ball.
        Assert.Equal([wall, ball], Engine.Physics.OverlapBox(new Vector3(2.5f, 0, 1.5f), new Vector3(2.1f, 0.5f, 1.2f), Quaternion.Identity).Select(c => c.sceneObject));
    }

    [Fact]
    public void ZeroOrBrokenQueriesFindNothing()
    {
        Place("box", Vector3.Zero, o => o.AttachComponent<BoxCollider>());
        // Right above the box, so a valid ray straight down from here would hit.
        Vector3 above = new(0, 5, 0);

        Assert.False(Engine.Physics.CastRay(above, Vector3.Zero, out _));
        Assert.False(Engine.Physics.CastRay(above, new Vector3(float.NaN, -1, 0), out _));
        Assert.False(Engine.Physics.CastRay(new Vector3(float.PositiveInfinity, 5, 0), -Vector3.UnitY, out _));
        Assert.False(Engine.Physics.CastSphere(above, 0.5f, Vector3.Zero, out _));
        Assert.Empty(Engine.Physics.RayHits(new Ray(above, Vector3.Zero), 100, -1));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));
    }

    [Fact]
    public void AMeshWithoutTrianglesWarnsAndMakesAnEmptyCollider()
    {
        var messages = new List<string>();
        // Subscribed before the object is made, because the warning comes while its collider is
        // set up. The event is static, so the finally block must remove the handler or it would go
        // on listening during later tests.
        ConsoleLog.MessageReceivedThreaded += Record;
        try
        {
            var empty = new Mesh { name = "nothing" };
            Place("hollow", Vector3.Zero, o => o.AttachComponent<MeshCollider>().sharedMesh = empty);
            Assert.False(Engine.Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= Record;
        }

        // Exactly one message may match, so a missing warning and a repeated one both fail. It
        // must name both the object and the mesh.
        Assert.Single(messages, m => m.Contains("'hollow'") && m.Contains("'nothing' without triangles"));

        void Record(string text, string stack, ConsoleMessageKind kind) => messages.Add(text);
    }
}
