/*
 * Generates two glTF models in code: the skinned, animated figure and a plain unskinned box. Write
 * turns the Parts table into one mesh through Box, ties each vertex to a single joint, derives the
 * bind matrices and the node tree from the Joints table, adds the animations from Clips and saves.
 * A joint's position in Joints serves as its node number, its number in the skin and its animation
 * target, so the order of that table holds the parts of the model together. WritePlainBox uses the
 * same Box helper without joints.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace HeroModel;

/// <summary>
/// The figure: 18 joints from the root at the feet up through hips, spine, chest, neck and head, two arms
/// and two legs; one box per body part, each moved by its joint alone, coloured by vertex. glTF axes: +y up,
/// facing +z, the figure's left at +x; lengths in metres.
/// </summary>
internal static class Figure
{
    /// <summary>
    /// Parent is an index into Joints, -1 for the root; Offset is measured from the parent, not
    /// from the ground.
    /// </summary>
    private sealed record Joint(string Name, int Parent, Vector3 Offset);

    /// <summary>
    /// A parent must stand before its children, because Write sums the world positions in one pass.
    /// Inserting a row shifts the Parent numbers of the rows that refer past it. The arm offsets
    /// add up as follows: Chest at 1.30, ArmL at 1.50, ForearmL at 1.22, HandL at 0.96.
    /// </summary>
    private static readonly Joint[] Joints =
    [
        new("Root", -1, Vector3.Zero),
        new("Hips", 0, new(0, 0.95f, 0)),
        new("Spine", 1, new(0, 0.15f, 0)),
        new("Chest", 2, new(0, 0.2f, 0)),
        new("Neck", 3, new(0, 0.25f, 0)),
        new("Head", 4, new(0, 0.08f, 0)),
        new("ArmL", 3, new(0.25f, 0.2f, 0)),
        new("ForearmL", 6, new(0, -0.28f, 0)),
        new("HandL", 7, new(0, -0.26f, 0)),
        new("ArmR", 3, new(-0.25f, 0.2f, 0)),
        new("ForearmR", 9, new(0, -0.28f, 0)),
        new("HandR", 10, new(0, -0.26f, 0)),
        new("ThighL", 1, new(0.1f, -0.05f, 0)),
        new("ShinL", 12, new(0, -0.42f, 0)),
        new("FootL", 13, new(0, -0.4f, 0)),
        new("ThighR", 1, new(-0.1f, -0.05f, 0)),
        new("ShinR", 15, new(0, -0.42f, 0)),
        new("FootR", 16, new(0, -0.4f, 0)),
    ];

    private static readonly Vector4 Shirt = new(0.78f, 0.26f, 0.22f, 1), Trousers = new(0.2f, 0.28f, 0.55f, 1),
        Skin = new(0.93f, 0.76f, 0.6f, 1), Boots = new(0.3f, 0.2f, 0.14f, 1), Hair = new(0.25f, 0.16f, 0.1f, 1);

    // Body parts: joint, centre (bind pose, world), size, colour.
    private static readonly (string Joint, Vector3 Center, Vector3 Size, Vector4 Color)[] Parts =
    [
        ("Hips", new(0, 0.95f, 0), new(0.34f, 0.18f, 0.2f), Trousers),
        ("Spine", new(0, 1.19f, 0), new(0.36f, 0.24f, 0.21f), Shirt),
        ("Chest", new(0, 1.42f, 0), new(0.42f, 0.24f, 0.24f), Shirt),
        ("Neck", new(0, 1.58f, 0), new(0.1f, 0.08f, 0.1f), Skin),
        ("Head", new(0, 1.76f, 0), new(0.24f, 0.26f, 0.24f), Skin),
        ("Head", new(0, 1.9f, -0.01f), new(0.26f, 0.06f, 0.26f), Hair),
        ("Head", new(0, 1.75f, 0.13f), new(0.05f, 0.06f, 0.04f), Skin),
        ("ArmL", new(0.27f, 1.37f, 0), new(0.11f, 0.28f, 0.11f), Shirt),
        ("ForearmL", new(0.27f, 1.1f, 0), new(0.09f, 0.26f, 0.09f), Skin),
        ("HandL", new(0.27f, 0.93f, 0), new(0.1f, 0.1f, 0.1f), Skin),
        ("ArmR", new(-0.27f, 1.37f, 0), new(0.11f, 0.28f, 0.11f), Shirt),
        ("ForearmR", new(-0.27f, 1.1f, 0), new(0.09f, 0.26f, 0.09f), Skin),
        ("HandR", new(-0.27f, 0.93f, 0), new(0.1f, 0.1f, 0.1f), Skin),
        ("ThighL", new(0.1f, 0.69f, 0), new(0.15f, 0.42f, 0.16f), Trousers),
        ("ShinL", new(0.1f, 0.29f, 0), new(0.13f, 0.4f, 0.14f), Trousers),
        ("FootL", new(0.1f, 0.04f, 0.05f), new(0.13f, 0.08f, 0.26f), Boots),
        ("ThighR", new(-0.1f, 0.69f, 0), new(0.15f, 0.42f, 0.16f), Trousers),
        ("ShinR", new(-0.1f, 0.29f, 0), new(0.13f, 0.4f, 0.14f), Trousers),
        ("FootR", new(-0.1f, 0.04f, 0.05f), new(0.13f, 0.08f, 0.26f), Boots),
    ];

    public static void Write(string path)
    {
        var glb = new GlbWriter();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var joints = new List<(ushort, ushort, ushort, ushort)>();
        var weights = new List<Vector4>();
        var indices = new List<uint>();
        foreach (var (joint, center, size, color) in Parts)
        {
            // Each part must name a joint in the table: a miss gives -1, which the cast would turn
            // into 65535.
            ushort j = (ushort)Array.FindIndex(Joints, x => x.Name == joint);
            Box(center, size, positions, normals, indices);
            // Box has just added 24 positions and normals; this brings the other three lists up to
            // the same length, as glTF needs equal counts for the attributes of a primitive. The
            // 19 parts make 456 vertices in all.
            while (colors.Count < positions.Count)
            {
                colors.Add(color);
                joints.Add((j, 0, 0, 0));
                // Full weight on the first of four slots keeps the box rigid; the other slots name
                // joint 0 with weight 0 and have no effect.
                weights.Add(new Vector4(1, 0, 0, 0));
            }
        }
        // In the rest pose no joint is rotated, so a world position is simply the sum of the
        // offsets up to the root.
        var worlds = new Vector3[Joints.Length];
        for (int i = 0; i < Joints.Length; i++)
            worlds[i] = Joints[i].Offset + (Joints[i].Parent >= 0 ? worlds[Joints[i].Parent] : Vector3.Zero);

        // glTF requires minimum and maximum values for POSITION, hence withBounds on that
        // attribute alone.
        var primitive = new JsonObject
        {
            ["attributes"] = new JsonObject
            {
                ["POSITION"] = glb.Vec3(positions, withBounds: true),
                ["NORMAL"] = glb.Vec3(normals),
                ["COLOR_0"] = glb.Vec4(colors),
                ["JOINTS_0"] = glb.Joints(joints),
                ["WEIGHTS_0"] = glb.Vec4(weights),
            },
            ["indices"] = glb.Indices(indices),
        };
        // Each matrix moves a vertex from model space into its joint's space, so a turn pivots on
        // the joint. HandL sits at (0.25, 0.96, 0), so its box centre (0.27, 0.93, 0) becomes
        // (0.02, -0.03, 0). The order must be that of the skin's joint list.
        int inverseBinds = glb.Matrices(worlds.Select(w => Matrix4x4.CreateTranslation(-w)).ToList());

        // Nodes: the joints first (0..17), then the body that carries the skinned mesh.
        var nodes = new JsonArray();
        for (int i = 0; i < Joints.Length; i++)
        {
            var node = new JsonObject { ["name"] = Joints[i].Name, ["translation"] = Vec(Joints[i].Offset) };
            // The table stores parents but glTF wants children, so the link is inverted here.
            int[] children = Enumerable.Range(0, Joints.Length).Where(c => Joints[c].Parent == i).ToArray();
            // glTF does not allow an empty children array, so leaf joints such as the hands go
            // without one.
            if (children.Length > 0)
                node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
            nodes.Add(node);
        }
        // This node gets index 18, right after the joints, which is why the scene below lists
        // Joints.Length as its second root beside joint 0.
        nodes.Add(new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 });
        glb.Root["nodes"] = nodes;
        glb.Root["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0, Joints.Length) });
        glb.Root["scene"] = 0;
        glb.Root["meshes"] = new JsonArray(new JsonObject { ["name"] = "Body", ["primitives"] = new JsonArray(primitive) });
        // Skin joint i is node i. The vertex joint numbers and the inverse bind matrices are read
        // through this list, so the three must agree in order.
        glb.Root["skins"] = new JsonArray(new JsonObject
        {
            ["name"] = "Skeleton",
            ["inverseBindMatrices"] = inverseBinds,
            ["skeleton"] = 0,
            ["joints"] = new JsonArray(Enumerable.Range(0, Joints.Length).Select(i => (JsonNode)i).ToArray()),
        });
        // Building the clips also writes their key data into glb, so this has to come before Save.
        glb.Root["animations"] = new JsonArray(Clips.Idle(glb, Index), Clips.Walk(glb, Index), Clips.Wave(glb, Index));
        glb.Save(path);
    }

    /// <summary>One box on one node with no skin: a model whose mesh draws rigid.</summary>
    public static void WritePlainBox(string path)
    {
        var glb = new GlbWriter();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<uint>();
        // A unit cube centred on the origin, reaching from -0.5 to 0.5 on each axis.
        Box(Vector3.Zero, Vector3.One, positions, normals, indices);
        var primitive = new JsonObject
        {
            ["attributes"] = new JsonObject { ["POSITION"] = glb.Vec3(positions, withBounds: true), ["NORMAL"] = glb.Vec3(normals) },
            ["indices"] = glb.Indices(indices),
        };
        glb.Root["nodes"] = new JsonArray(new JsonObject { ["name"] = "Box", ["mesh"] = 0 });
        glb.Root["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) });
        glb.Root["scene"] = 0;
        glb.Root["meshes"] = new JsonArray(new JsonObject { ["primitives"] = new JsonArray(primitive) });
        glb.Save(path);
    }

    /// <summary>
    /// Gives the node number that Clips uses as an animation target, or -1 for an unknown name.
    /// </summary>
    private static int Index(string joint) => Array.FindIndex(Joints, j => j.Name == joint);

    private static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>24 vertices (four per face, with the face's normal) and 12 counter-clockwise triangles.</summary>
    private static void Box(Vector3 center, Vector3 size, List<Vector3> positions, List<Vector3> normals, List<uint> indices)
    {
        // Half the size, since corners are built from -1 and 1 on each axis and then scaled: the
        // Hips box, 0.18 high around 0.95, reaches from 0.86 to 1.04.
        Vector3 h = size * 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Picks an axis at right angles to n; UnitY would be parallel to the top and bottom
            // normals and make the cross product zero.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            // Indices count from the vertices already in the list, so boxes can share one mesh.
            uint start = (uint)positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The product with h is per component. For n = +X, u is +Y and v is +Z, so the
                // first corner is (1, -1, -1) times h.
                positions.Add(center + (n + u * a + v * b) * h);
                normals.Add(n);
            }
            // u × v = n: corners in the order above run counter-clockwise seen from outside.
            bool ccw = Vector3.Dot(Vector3.Cross(u, v), n) > 0f;
            // Both triangles share the diagonal from the first corner to the third. The winding
            // matters because glTF takes counter-clockwise as the front face.
            if (ccw)
                indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            else
                indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
    }
}
