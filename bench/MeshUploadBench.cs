using BenchmarkDotNet.Attributes;
using Engine;
using Pelbrook;

namespace Bench;

/// <summary>
/// A 10,000-vertex mesh built from Lua tables through the binding's array rule: positions (Vector3 tables),
/// uvs and 30,000 triangle indices set as properties, and the positions read back as a table.
/// </summary>
[MemoryDiagnoser]
public class MeshUploadBench
{
    private LuaState? _state;
    private LuaFunction? _upload, _readBack;

    [GlobalSetup]
    public void Setup()
    {
        _state = BenchStates.Host(baseScripts: true);
        _state.DoString("""
            local n = 10000
            points, uvs, tris = {}, {}, {}
            for i = 1, n do
                points[i] = Vector3.New(i % 100, 0, math.floor(i / 100))
                uvs[i] = Vector2.New((i % 100) / 100, math.floor(i / 100) / 100)
            end
            for i = 1, 30000 do tris[i] = (i - 1) % n end
            mesh = Engine.Mesh.New()
            function upload() mesh.vertices = points mesh.uv = uvs mesh.triangles = tris end
            function readBack() return #mesh.vertices end
            """);
        _upload = _state.GetFunction("upload");
        _readBack = _state.GetFunction("readBack");
        _upload!.Call();
    }

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark]
    public void UploadTenThousandVertices() => _upload!.Call();

    [Benchmark]
    public void ReadTenThousandPositionsBack() => _readBack!.Call(Array.Empty<object?>());
}
