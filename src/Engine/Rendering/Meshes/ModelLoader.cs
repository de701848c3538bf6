using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Meshes from glTF models in the package (.glb, or .gltf with its buffers beside it or embedded). The
/// triangles of every node of the default scene are merged into one mesh, each placed by its node's world
/// transform; glTF's right-handed +z-towards-the-viewer axes become this engine's left-handed +z-forward by
/// mirroring z. A model is read once and shared.
/// </summary>
public static class ModelLoader
{
    private static readonly Dictionary<string, Mesh> Loaded = new(StringComparer.Ordinal);

    /// <summary>True for paths this loader reads.</summary>
    public static bool IsModelPath(string path) =>
        path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The mesh of a model by package path; FormatException when it is missing or cannot be read.</summary>
    public static Mesh Load(string path)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out Mesh? cached))
                return cached;
            Mesh mesh = Read(path);
            Loaded[path] = mesh;
            return mesh;
        }
    }

    /// <summary>The glTF document of a model by package path; FormatException when it is missing or cannot be read.</summary>
    internal static ModelRoot ReadModel(string path)
    {
        if (Application.content.ReadBytes(path) is not byte[] file)
            throw new FormatException("model '" + path + "' is missing from the package");
        GltfNodeDepth.Check(file, path);
        string folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
        try
        {
            var context = ReadContext.Create(name =>
                Application.content.ReadBytes(folder + Uri.UnescapeDataString(name)) is byte[] b
                    ? new ArraySegment<byte>(b)
                    : throw new FileNotFoundException("model '" + path + "' refers to '" + name + "', which the package lacks"));
            return context.ReadSchema2(path[folder.Length..]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException("model '" + path + "' cannot be read: " + e.Message);
        }
    }

    private static Mesh Read(string path)
    {
        ModelRoot model = ReadModel(path);

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach ((Node node, Matrix4x4 world) in Placed(model))
        {
            if (node.Mesh == null)
                continue;
            foreach (MeshPrimitive primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES)
                    continue;
                Accessor? positions = primitive.GetVertexAccessor("POSITION");
                if (positions == null)
                    continue;
                int start = vertices.Count;
                IList<Vector3> p = positions.AsVector3Array();
                IList<Vector3>? n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                IList<Vector2>? t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                for (int i = 0; i < p.Count; i++)
                {
                    vertices.Add(Mirror(Vector3.Transform(p[i], world)));
                    normals.Add(n != null ? Mirror(Vector3.Normalize(Vector3.TransformNormal(n[i], world))) : Vector3.Zero);
                    uv.Add(t != null ? new Vector2(t[i].X, 1f - t[i].Y) : Vector2.Zero);
                }
                AddMirroredTriangles(primitive, p.Count, start, triangles);
            }
        }
        if (vertices.Count == 0)
            throw new FormatException("model '" + path + "' has no triangles");
        var mesh = new Mesh { name = Path.GetFileNameWithoutExtension(path) };
        mesh.vertices = vertices.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = triangles.ToArray();
        if (normals.Contains(Vector3.Zero))
            mesh.RecalculateNormals();
        else
            mesh.normals = normals.ToArray();
        return mesh;
    }

    /// <summary>A primitive's triangles after its first vertex at <paramref name="start"/>, wound for the z-mirrored axes.</summary>
    internal static void AddMirroredTriangles(MeshPrimitive primitive, int vertexCount, int start, List<int> triangles)
    {
        IList<uint>? indices = primitive.GetIndices();
        int count = indices?.Count ?? vertexCount;
        // Mirroring z flips the winding: swap two corners of each triangle.
        for (int i = 0; i + 2 < count; i += 3)
        {
            int a = (int)(indices?[i] ?? (uint)i), b = (int)(indices?[i + 1] ?? (uint)(i + 1)), c = (int)(indices?[i + 2] ?? (uint)(i + 2));
            triangles.AddRange([start + a, start + c, start + b]);
        }
    }

    /// <summary>
    /// Every node of the default scene (or, without one, every root node's tree) with its world transform,
    /// walked with a stack and each transform built from its parent's: the library's own world matrix climbs
    /// the whole parent chain for every node.
    /// </summary>
    private static IEnumerable<(Node Node, Matrix4x4 World)> Placed(ModelRoot model)
    {
        IEnumerable<Node> roots = model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent == null);
        var stack = new Stack<(Node, Matrix4x4)>();
        foreach (Node root in roots.Reverse())
            stack.Push((root, root.LocalMatrix));
        while (stack.Count > 0)
        {
            (Node node, Matrix4x4 world) = stack.Pop();
            yield return (node, world);
            foreach (Node child in node.VisualChildren.Reverse())
                stack.Push((child, child.LocalMatrix * world));
        }
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
