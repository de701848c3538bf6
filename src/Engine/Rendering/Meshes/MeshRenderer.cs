/*
 * Reads the mesh from the slot beside it at each use, so bounds, the normal draw and the shadow
 * draw follow a swapped mesh without being told.
 */
namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshSlot"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshSlot? _filter;

    /// <summary>
    /// The slot found is kept until destroyed, then searched for again; while there is none, each
    /// read repeats the search and gives null.
    /// </summary>
    private Mesh? mesh => (_filter != null && !_filter._destroyed ? _filter : _filter = sceneObject.FindComponent<MeshSlot>())?.sharedMesh;

    /// <summary>
    /// Without a mesh, a zero-size box at the object's position.
    /// </summary>
    public override Bounds bounds => mesh is Mesh m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);

    internal override void Draw(Rendering.GraphicsDevice device, in Rendering.ViewProjection view)
    {
        if (mesh is Mesh m && m.vertexCount > 0)
            device.DrawMesh(m, transform.localToWorldMatrix, sharedMaterial, view);
    }

    internal override void DrawShadow(Rendering.GraphicsDevice device, Material depthMaterial, in Rendering.ViewProjection lightView)
    {
        if (mesh is Mesh m && m.vertexCount > 0)
            device.DrawMesh(m, transform.localToWorldMatrix, depthMaterial, lightView);
    }
}
