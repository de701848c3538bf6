using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The triangles of a mesh as a fixed shape (never carried by a body): <see cref="sharedMesh"/>, or when that is
/// unset the mesh of the object's <see cref="MeshSlot"/>, glTF models included. Triangles are one-sided: queries
/// meet them from the side their winding faces. A mesh without triangles warns once and leaves the collider empty.
/// </summary>
public class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;
    private Mesh? _builtMesh;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _shapeDirty = true;
        }
    }

    internal override bool joinsBody => false;

    /// <summary>The mesh the shape is made of now.</summary>
    internal virtual Mesh? SourceMesh() => _mesh ?? sceneObject.FindComponent<MeshSlot>()?.sharedMesh;

    internal bool MeshChanged()
    {
        Mesh? m = SourceMesh();
        return m != _builtMesh || (m != null && m.version != _builtVersion);
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Mesh? mesh = SourceMesh();
        _builtMesh = mesh;
        _builtVersion = mesh?.version ?? -1;
        if (mesh == null)
            return; // nothing set yet: empty until a mesh is given
        if (mesh.triangles.Length < 3)
        {
            ConsoleLog.LogWarning("Physics: " + GetType().Name + " on '" + name + "' has the mesh '" + mesh.name +
                "' without triangles: the collider is empty");
            return;
        }
        Vector3[] source = mesh.vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = ((source[i] + center) * scale).ToJ();
        TriangleMesh triangles;
        try
        {
            triangles = TriangleMesh.Create(vertices, mesh.triangles, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            ConsoleLog.LogWarning("Physics: " + GetType().Name + " on '" + name + "': the mesh '" + mesh.name + "' gives no usable triangles (" + e.Message + "): the collider is empty");
            return;
        }
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(triangles))
            into.Add(t);
    }
}
