namespace Engine;

/// <summary>Makes the <see cref="Terrain"/> of its object solid: its triangles as a fixed shape.</summary>
public sealed class TerrainCollider : MeshCollider
{
    internal override Mesh? SourceMesh() => sceneObject.FindComponent<Terrain>()?.mesh;
}
