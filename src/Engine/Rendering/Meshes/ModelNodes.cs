using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// The node tree of a glTF model as plain data, read once per model and shared by every copy: per node its
/// name (an unnamed node is "node" and its index), its parent, its local transform, and the mesh it carries,
/// with the skin's joints when the mesh is skinned. Axes are mirrored in z like <see cref="ModelLoader"/>'s
/// meshes: positions, rotations, bind poses and (in <see cref="ModelClips"/>) animation keys alike. A skinned
/// mesh is read in its own mesh space; one without joint weights is read as a rigid mesh of its node.
/// </summary>
internal sealed class ModelNodes
{
    public sealed class Node
    {
        public required string name;
        public int parent = -1;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
        public Mesh? mesh;
        /// <summary>For a skinned mesh: the node indices of its joints, in the skin's order.</summary>
        public int[]? joints;
    }

    private static readonly Dictionary<string, ModelNodes> Loaded = new(StringComparer.Ordinal);

    private ModelNodes(Node[] nodes) => this.nodes = nodes;

    /// <summary>Parents before children, the scene's roots first.</summary>
    public Node[] nodes { get; }

    public static ModelNodes Load(string path)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out ModelNodes? cached))
                return cached;
            ModelNodes read = Read(ModelLoader.ReadModel(path), path);
            Loaded[path] = read;
            return read;
        }
    }

    internal static void Clear()
    {
        lock (Loaded)
            Loaded.Clear();
    }

    /// <summary>The name a node gets in the engine's hierarchy.</summary>
    public static string NameOf(SharpGLTF.Schema2.Node node) => string.IsNullOrEmpty(node.Name) ? "node" + node.LogicalIndex : node.Name;

    /// <summary>The path of a node from the model's root object ("Hips/Spine").</summary>
    public static string PathOf(SharpGLTF.Schema2.Node node)
    {
        string path = NameOf(node);
        for (SharpGLTF.Schema2.Node? p = node.VisualParent; p != null; p = p.VisualParent)
            path = NameOf(p) + "/" + path;
        return path;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        Matrix4x4 s = Matrix4x4.CreateScale(1f, 1f, -1f);
        return s * m * s;
    }

    private static ModelNodes Read(ModelRoot model, string path)
    {
        var order = new List<SharpGLTF.Schema2.Node>();
        IEnumerable<SharpGLTF.Schema2.Node> roots = model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent == null);
        foreach (SharpGLTF.Schema2.Node root in roots)
            Walk(root, order);
        var index = new Dictionary<SharpGLTF.Schema2.Node, int>();
        for (int i = 0; i < order.Count; i++)
            index[order[i]] = i;
        var nodes = new Node[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            SharpGLTF.Schema2.Node source = order[i];
            Matrix4x4.Decompose(Mirror(source.LocalMatrix), out Vector3 scale, out Quaternion rotation, out Vector3 position);
            var node = new Node
            {
                name = NameOf(source),
                parent = source.VisualParent != null && index.TryGetValue(source.VisualParent, out int p) ? p : -1,
                position = position,
                rotation = rotation,
                scale = scale,
            };
            if (source.Mesh != null)
            {
                Skin? skin = source.Skin;
                node.mesh = ReadMesh(source.Mesh, skin, path + "#" + node.name);
                if (node.mesh?.skin != null && skin != null)
                {
                    node.joints = new int[skin.JointsCount];
                    for (int j = 0; j < skin.JointsCount; j++)
                    {
                        if (!index.TryGetValue(skin.GetJoint(j).Joint, out node.joints[j]))
                            throw new FormatException("model '" + path + "': joint " + j + " of node " + node.name + " is not in the scene");
                    }
                }
            }
            nodes[i] = node;
        }
        return new ModelNodes(nodes);
    }

    private static void Walk(SharpGLTF.Schema2.Node node, List<SharpGLTF.Schema2.Node> order)
    {
        order.Add(node);
        foreach (SharpGLTF.Schema2.Node child in node.VisualChildren)
            Walk(child, order);
    }

    /// <summary>The triangles of a glTF mesh, with vertex colours, and its skin when every part has joints and weights.</summary>
    private static Mesh? ReadMesh(SharpGLTF.Schema2.Mesh source, Skin? skin, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        var triangles = new List<int>();
        bool weighted = skin != null;
        foreach (MeshPrimitive primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES || primitive.GetVertexAccessor("POSITION") is not Accessor positions)
                continue;
            int start = vertices.Count;
            IList<Vector3> p = positions.AsVector3Array();
            IList<Vector3>? n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            IList<Vector2>? t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            IList<Vector4>? c = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray();
            IList<Vector4>? j = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            IList<Vector4>? w = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            weighted &= j != null && w != null;
            for (int i = 0; i < p.Count; i++)
            {
                vertices.Add(Mirror(p[i]));
                normals.Add(n != null ? Mirror(n[i]) : Vector3.Zero);
                uv.Add(t != null ? new Vector2(t[i].X, 1f - t[i].Y) : Vector2.Zero);
                colors.Add(c != null ? new Color(c[i].X, c[i].Y, c[i].Z, c[i].W) : Color.white);
                if (j != null && w != null)
                {
                    float sum = w[i].X + w[i].Y + w[i].Z + w[i].W;
                    joints.Add(j[i]);
                    weights.Add(sum > 0f ? w[i] / sum : new Vector4(1f, 0f, 0f, 0f));
                }
            }
            ModelLoader.AddMirroredTriangles(primitive, p.Count, start, triangles);
        }
        if (vertices.Count == 0)
            return null;
        var mesh = new Mesh { name = name };
        mesh.vertices = vertices.ToArray();
        mesh.uv = uv.ToArray();
        mesh.colors = colors.ToArray();
        mesh.triangles = triangles.ToArray();
        if (normals.Contains(Vector3.Zero))
            mesh.RecalculateNormals();
        else
            mesh.normals = normals.ToArray();
        if (weighted && skin != null && joints.Count == vertices.Count)
        {
            var binds = new Matrix4x4[skin.JointsCount];
            for (int i = 0; i < binds.Length; i++)
                binds[i] = Mirror(skin.GetJoint(i).InverseBindMatrix);
            mesh.skin = new MeshSkin(joints.ToArray(), weights.ToArray(), binds, mesh.vertices);
        }
        return mesh;
    }
}
