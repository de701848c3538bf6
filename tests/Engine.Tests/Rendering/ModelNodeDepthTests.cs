/*
 * Writes glTF files whose nodes form one long chain and loads them through ModelLoader, to test
 * the depth limit from both sides. Chain saves the file in a temporary package folder and points
 * Application at it, so it must run before the load that uses the name it returns. Both tests call
 * it, and Dispose then deletes the folder it made.
 */
using System.Text;

namespace Engine.Tests.Rendering;

/// <summary>Models whose nodes form long chains: read without recursion up to the depth limit, refused past it.</summary>
public class ModelNodeDepthTests : EngineTest
{
    private readonly string _package = Path.Combine(Path.GetTempPath(), "kestrine-model-depth-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_package, recursive: true);
    }

    /// <summary>A chain of nodes, each half a unit above its parent, with one triangle on the last.</summary>
    private string Chain(int depth)
    {
        var json = new StringBuilder("""{"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [""");
        for (int i = 0; i < depth; i++)
        {
            // Each node but the last names the next as its only child, so depth 3 gives 0, 1, 2
            // with the mesh on 2.
            json.Append(i > 0 ? "," : "").Append("""{"translation": [0, 0.5, 0]""");
            json.Append(i + 1 < depth ? $", \"children\": [{i + 1}]}}" : ", \"mesh\": 0}");
        }
        // The views hold three positions of 12 bytes (36) and three 16-bit indices (6).
        json.Append("""
            ], "meshes": [{"primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
             "buffers": [{"byteLength": 44, "uri": "data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAAAAABAAIAAAA="}],
             "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": 36}, {"buffer": 0, "byteOffset": 36, "byteLength": 6}],
             "accessors": [{"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0]},
                           {"bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR"}]}
            """);
        string name = "Models/chain-" + depth + "-" + Guid.NewGuid().ToString("N")[..8] + ".gltf";
        Directory.CreateDirectory(Path.Combine(_package, "Models"));
        File.WriteAllText(Path.Combine(_package, name), json.ToString());
        Application.Configure(new EngineOptions { PackagePath = _package, DataPath = Path.Combine(_package, "data") });
        return name;
    }

    [Fact]
    public void AChainAtTheLimitIsPlacedByEveryNodeOnTheWay()
    {
        Mesh mesh = ModelLoader.Load(Chain(GltfNodeDepth.MaxDepth));
        // The triangle's lowest y is 0, so its placed height is the sum of the steps, the root's
        // included.
        Assert.Equal(GltfNodeDepth.MaxDepth * 0.5f, mesh.vertices.Min(v => v.Y), 2);
    }

    [Theory]
    [InlineData(GltfNodeDepth.MaxDepth + 1)]
    [InlineData(100_000)]
    public void AChainPastTheLimitIsRefusedWithADepth(int depth)
    {
        // Built outside the Throws, so only the load can satisfy it.
        string path = Chain(depth);
        var e = Assert.Throws<FormatException>(() => ModelLoader.Load(path));
        // The message gives the chain's full depth, not just the point where the limit was passed.
        Assert.Contains("has nodes nested " + depth + " deep, more than the " + GltfNodeDepth.MaxDepth, e.Message);
    }

}
