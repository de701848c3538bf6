/*
 * Writes a small package to a temporary folder, points the engine at it and checks what becomes of
 * the JSON in its scene file. Package does the writing and configuring, and each test deletes the
 * folder in a finally block. Two tests load the scene and run frames before they inspect its
 * objects; the third calls the scene reader directly and expects a ContentException. Flicker gives
 * the files a component with curve and gradient fields.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Scene files declare cameras, meshes, renderers with materials, curves and gradients.</summary>
public class WorldSceneFileTests : EngineTest
{
    public sealed class Flicker : Behaviour
    {
        public AnimationCurve? intensity;
        public Gradient? tint;
    }

    /// <summary>
    /// Scene files name component types as strings, so "Flicker" must be registered before a scene
    /// that uses it is read; the constructor runs before each test.
    /// </summary>
    public WorldSceneFileTests() => ComponentRegistry.Register<Flicker>("Flicker");

    /// <summary>
    /// The curve goes from 0 at time 0 to 2 at time 1 and repeats. The gradient has a single alpha
    /// key, 0.25 at time 0, which holds for later times too.
    /// </summary>
    private const string WorldScene = """
        { "objects": [
          { "name": "Eye", "tag": "MainCamera", "transform": { "position": [0, 0, -4] },
            "components": [ { "type": "Camera", "fields": { "clearFlags": "Depth", "orthographic": true, "orthographicSize": 3,
                                                            "cullingMask": 3, "allowHDR": true, "nearClipPlane": 1, "farClipPlane": 50 } } ] },
          { "name": "Box", "layer": 1, "tag": "Crate",
            "components": [
              { "type": "MeshSlot", "fields": { "sharedMesh": "Cube" } },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "shader": "Engine/VertexColor", "name": "wood",
                                                                        "properties": { "_Color": "#FF000080", "_Shine": 0.5 } } } },
              { "type": "Flicker", "fields": {
                  "intensity": { "keys": [[0, 0], [1, 2, 0, 0]], "postWrapMode": "Loop" },
                  "tint": { "mode": "Fixed", "colorKeys": [["#00FF00", 0.5], ["#0000FF", 1]], "alphaKeys": [[0.25, 0]] } } } ] } ] }
        """;

    // One triangle (0, 0, 0), (1, 0, 0), (0, 1, 0) in a node moved 2 along glTF's +z (towards the viewer).
    private const string TriangleModel = """
        {"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"mesh": 0, "translation": [0, 0, 2]}],
         "meshes": [{"primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
         "buffers": [{"byteLength": 44, "uri": "data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAAAAABAAIAAAA="}],
         "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": 36}, {"buffer": 0, "byteOffset": 36, "byteLength": 6}],
         "accessors": [{"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0]},
                       {"bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR"}]}
        """;

    /// <summary>
    /// The scene is saved as World.json, so the tests load it as "World". The data path lies inside
    /// the package and goes when the returned folder is deleted, which is left to the caller.
    /// </summary>
    private string Package(string scene)
    {
        string package = Directory.CreateTempSubdirectory("kestrine-world-scene-").FullName;
        Directory.CreateDirectory(Path.Combine(package, "Scenes"));
        Directory.CreateDirectory(Path.Combine(package, "Models"));
        File.WriteAllText(Path.Combine(package, "Scenes", "World.json"), scene);
        File.WriteAllText(Path.Combine(package, "Models", "tri.gltf"), TriangleModel);
        Application.Configure(new EngineOptions { PackagePath = package, DataPath = Path.Combine(package, "data") });
        return package;
    }

    [Fact]
    public void AWorldDeclaredInASceneFileIsBuiltAndDrawn()
    {
        string package = Package(WorldScene);
        try
        {
            using var device = new HeadlessDevice(320, 180);
            // The host has to be set before the frames run: lastFrame below is only filled by
            // drawing to this device.
            Loop.host = new HeadlessFrameHost(device);
            SceneManager.LoadScene("World");
            Frames(2);

            Camera eye = Camera.main!;
            Assert.Equal((CameraClear.Depth, true, 3f, 3, true, 1f, 50f),
                (eye.clearFlags, eye.orthographic, eye.orthographicSize, eye.cullingMask, eye.allowHDR, eye.nearClipPlane, eye.farClipPlane));
            SceneObject box = SceneObject.FindWithTag("Crate")!;
            Material wood = box.FindComponent<MeshRenderer>()!.sharedMaterial!;
            // Alpha #80 is 128/255, about 0.502, so the tuple is compared with a tolerance of 0.01
            // instead of exactly.
            Assert.Equal(("wood", 0.5f, 0.5f), (wood.name, wood.color.a, wood.GetFloat("_Shine")), new ApproxTuple());
            Assert.True(box.FindComponent<MeshRenderer>()!.isVisible);
            Assert.Contains(device.lastFrame, c => c.kind == DrawCommandKind.Mesh && c.mesh == Primitives.Get(PrimitiveType.Cube));

            Flicker flicker = box.FindComponent<Flicker>()!;
            // Loop wraps 1.5 to 0.5, halfway between the keys 0 and 2, which gives 1.
            Assert.Equal(1f, flicker.intensity!.Evaluate(1.5f), 4);
            // In Fixed mode a time takes the colour of the next key: 0.75 lies after green's 0.5,
            // so blue, whose key is at 1, applies unblended.
            Color tint = flicker.tint!.Evaluate(0.75f);
            Assert.Equal((0f, 0f, 1f, 0.25f), (tint.r, tint.g, tint.b, tint.a));
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }

    [Fact]
    public void AModelFromThePackageBecomesAMeshPlacedByItsNode()
    {
        string package = Package("""{ "objects": [ { "name": "rock", "components": [ { "type": "MeshSlot", "fields": { "sharedMesh": "Models/tri.gltf" } } ] } ] }""");
        try
        {
            SceneManager.LoadScene("World");
            Frames(1);
            Mesh mesh = SceneObject.Find("rock")!.FindComponent<MeshSlot>()!.sharedMesh!;

            // z is mirrored into this engine's axes, and the winding with it.
            Assert.Equal([new(0, 0, -2), new(1, 0, -2), new(0, 1, -2)], mesh.vertices);
            // Mirroring one axis turns a triangle's face over; the changed corner order turns it
            // back.
            Assert.Equal([0, 2, 1], mesh.triangles);
            Assert.Equal(new System.Numerics.Vector3(0, 0, -2.0f), mesh.bounds.center with { X = 0, Y = 0 });
            // The model lists positions only, so the normals are made on loading. A flat triangle
            // in the xy plane has them along z, and Abs accepts either direction.
            Assert.All(mesh.normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 4));
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }

    /// <summary>
    /// The cases are a missing model file, a name that is no known mesh, an unknown shader, an
    /// unknown material key and a curve key of three numbers, where WorldScene uses two or four.
    /// </summary>
    [Theory]
    [InlineData("""{ "sharedMesh": "Models/none.glb" }""", "MeshSlot", "'Models/none.glb' is missing from the package")]
    [InlineData("""{ "sharedMesh": "Teapot" }""", "MeshSlot", "expected a mesh")]
    [InlineData("""{ "sharedMaterial": { "shader": "No/Such" } }""", "MeshRenderer", "is not in the package")]
    [InlineData("""{ "sharedMaterial": { "shader": "Engine/VertexColor", "colour": 1 } }""", "MeshRenderer", "has no key \"colour\"")]
    [InlineData("""{ "intensity": { "keys": [[0, 1, 2]] } }""", "Flicker", "a curve key is")]
    public void MistakesInTheWorldsValuesAreReported(string fields, string type, string message)
    {
        string package = Package("""{ "objects": [ { "name": "o", "components": [ { "type": "TYPE", "fields": FIELDS } ] } ] }"""
            .Replace("TYPE", type).Replace("FIELDS", fields));
        try
        {
            var e = Assert.Throws<ContentException>(() => SceneFileLoader.ReadScene("World"));
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }

    private sealed class ApproxTuple : IEqualityComparer<(string, float, float)>
    {
        public bool Equals((string, float, float) x, (string, float, float) y) =>
            x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 0.01f && MathF.Abs(x.Item3 - y.Item3) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((string, float, float) obj) => 0;
    }
}
