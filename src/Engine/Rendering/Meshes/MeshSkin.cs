using System.Numerics;

namespace Engine;

/// <summary>
/// What lets a mesh bend with a skeleton: per vertex up to four joints and their weights (summing to 1), and
/// per joint the inverse of its bind pose (mesh space to the joint's space when the mesh was bound). Per joint,
/// too, the box of the vertices it moves, in mesh space, from which the posed bounds are made.
/// </summary>
public sealed class MeshSkin
{
    public const int MaxJoints = 64;

    public MeshSkin(Vector4[] jointIndices, Vector4[] jointWeights, Matrix4x4[] inverseBinds, Vector3[] vertices)
    {
        if (jointIndices.Length != jointWeights.Length || jointIndices.Length != vertices.Length)
            throw new ArgumentException("a skin needs four joints and four weights for each of the " + vertices.Length + " vertices");
        if (inverseBinds.Length is 0 or > MaxJoints)
            throw new ArgumentException("a skin has 1 to " + MaxJoints + " joints, got " + inverseBinds.Length);
        this.jointIndices = jointIndices;
        this.jointWeights = jointWeights;
        this.inverseBinds = inverseBinds;
        jointBoxes = new Bounds[inverseBinds.Length];
        var seen = new bool[inverseBinds.Length];
        var min = new Vector3[inverseBinds.Length];
        var max = new Vector3[inverseBinds.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            for (int k = 0; k < 4; k++)
            {
                int j = (int)jointIndices[v][k];
                if (jointWeights[v][k] <= 0f)
                    continue;
                if ((uint)j >= (uint)inverseBinds.Length)
                    throw new ArgumentException("vertex " + v + " names joint " + j + " of " + inverseBinds.Length);
                min[j] = seen[j] ? Vector3.Min(min[j], vertices[v]) : vertices[v];
                max[j] = seen[j] ? Vector3.Max(max[j], vertices[v]) : vertices[v];
                seen[j] = true;
            }
        }
        jointMoves = seen;
        for (int j = 0; j < seen.Length; j++)
            jointBoxes[j] = seen[j] ? new Bounds((min[j] + max[j]) * 0.5f, max[j] - min[j]) : default;
    }

    /// <summary>Four joint indices per vertex, as floats (what the vertex stage reads).</summary>
    public Vector4[] jointIndices { get; }

    public Vector4[] jointWeights { get; }

    public Matrix4x4[] inverseBinds { get; }

    public int jointCount => inverseBinds.Length;

    /// <summary>Per joint, the mesh-space box of the vertices it moves.</summary>
    internal Bounds[] jointBoxes { get; }

    /// <summary>Per joint, whether any vertex has weight on it.</summary>
    internal bool[] jointMoves { get; }
}
