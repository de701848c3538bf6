/*
 * Builds a two-joint bar in code, renders it in a window and judges it by the brightness of single
 * pixels at known world points. The test draws the bar straight and bent, first in a narrow view
 * that only the bent bar reaches, then in a wide view of the whole bar. The narrow view tests
 * culling, visibility and the enter event; the wide one tests that skinning moves just the elbow's
 * vertices. Values are gathered inside the window callback and asserted after it returns.
 */
using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Animation;

/// <summary>A jointed bar bent on the GPU, read back from a real window, and culled by its posed bounds.</summary>
public class JointedMeshWindowTests : EngineTest
{
    private const int W = 320, H = 180;

    /// <summary>
    /// A bar along +y: the part from 0 to 1 moved by the base joint, the part from 1 to 4 by the elbow joint
    /// at (0, 1, 0). Drawn through the built-in lit shader's skinning variant (no material).
    /// </summary>
    private static JointedMeshRenderer Bar(out Transform elbow)
    {
        var bar = new SceneObject("bar");
        var baseJoint = new SceneObject("base");
        baseJoint.transform.SetParent(bar.transform, false);
        var elbowJoint = new SceneObject("elbow");
        elbowJoint.transform.SetParent(baseJoint.transform, false);
        elbowJoint.transform.localPosition = new Vector3(0, 1, 0);
        elbow = elbowJoint.transform;

        var vertices = new List<Vector3>();
        var joints = new List<Vector4>();
        var triangles = new List<int>();
        AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, 0.5f), 0, vertices, joints, triangles);
        AddBox(new Vector3(0, 2.5f, 0), new Vector3(0.5f, 3f, 0.5f), 1, vertices, joints, triangles);
        var mesh = new Mesh { name = "bar" };
        mesh.vertices = vertices.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        // Each vertex has its full weight on one joint. The matrices take a vertex from mesh space
        // to joint space, so the elbow's undoes its rest position of (0, 1, 0) and the unbent bar
        // keeps its shape. Bent by -90 degrees about z, (0, 3, 0) becomes (0, 2, 0) in the joint,
        // turns to (2, 0, 0) and lands at (2, 1, 0).
        mesh.skin = new MeshSkin(joints.ToArray(), joints.Select(_ => new Vector4(1, 0, 0, 0)).ToArray(),
            [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)], mesh.vertices);

        var renderer = bar.AttachComponent<JointedMeshRenderer>();
        renderer.sharedMesh = mesh;
        // The order must match the joint numbers given to AddBox and the order of the matrices: 0
        // is the base, 1 the elbow.
        renderer.joints = [baseJoint.transform, elbowJoint.transform];
        // The counter sits on the renderer's own object, since it counts that renderer's view
        // events.
        bar.AttachComponent<ViewCounter>();
        return renderer;
    }

    private static void AddBox(Vector3 center, Vector3 size, int joint, List<Vector3> vertices, List<Vector4> joints, List<int> triangles)
    {
        // Indices in the face table count from 0 within one box, so they are shifted by the
        // vertices already in the list.
        int start = vertices.Count;
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks a side: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5 is (0.5,
            // -0.5, 0.5) before scaling.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            vertices.Add(center + corner * size);
            joints.Add(new Vector4(joint, 0, 0, 0));
        }
        // Both windings of every face: the test looks at coverage, not at which side faces the camera.
        int[] faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        // Each group of four indices walks round one face, so a-b-c and a-c-d cover it.
        for (int f = 0; f < 24; f += 4)
        {
            int a = start + faces[f], b = start + faces[f + 1], c = start + faces[f + 2], d = start + faces[f + 3];
            triangles.AddRange([a, b, c, a, c, d, a, c, b, a, d, c]);
        }
    }

    private static Camera MakeCamera(Vector3 position, float fieldOfView)
    {
        Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.transform.position = position;
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = Color.black;
        camera.fieldOfView = fieldOfView;
        return camera;
    }

    private static int Brightness(Texture2D shot, Camera camera, Vector3 world)
    {
        // The point is projected with the camera as it stands now, so a shot must be measured
        // before the camera is moved or its field of view changed.
        Vector3 p = camera.WorldToScreenPoint(world);
        Color32 c = shot.GetPixel((int)p.X, (int)p.Y);
        // The brightest channel, from 0 to 255, so the tint of the light does not matter.
        return Math.Max(c.r, Math.Max(c.g, c.b));
    }

    [Fact]
    public void AJointTurned90DegreesMovesItsVerticesAndTheBoundsFollow()
    {
        var (narrow, wide) = WindowRun.On(W, H, device =>
        {
            JointedMeshRenderer bar = Bar(out Transform elbow);
            var counter = bar.sceneObject.FindComponent<ViewCounter>()!;
            // The view is centred on x = 2.5, while the straight bar reaches only x = 0.25.
            Camera camera = MakeCamera(new Vector3(2.5f, 1f, -3f), 20f);
            Quaternion bent = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

            // Looking at where the bent part reaches: straight, the bar is outside the view and not drawn.
            Texture2D straightNarrow = Frame(device);
            bool visibleStraight = bar.isVisible;
            elbow.localRotation = bent;
            Texture2D bentNarrow = Frame(device);
            // Read before the camera moves for the wide view, which both the projection and the
            // visibility depend on.
            var narrowResult = (visibleStraight, bar.isVisible, counter.entered,
                Brightness(straightNarrow, camera, new Vector3(2.5f, 1f, 0)), Brightness(bentNarrow, camera, new Vector3(2.5f, 1f, 0)));

            // The whole bar in view, straight and bent.
            camera.transform.position = new Vector3(1.5f, 1.5f, -9f);
            camera.fieldOfView = 40f;
            elbow.localRotation = Quaternion.Identity;
            Texture2D straight = Frame(device);
            elbow.localRotation = bent;
            Texture2D bentWide = Frame(device);
            // One point for each case: "upper" lies only on the straight bar, "reach" only on the
            // bent one and "lower" on the base part, which never moves. "reach" is at the very
            // tip, but seen from x = 1.5 the line to it meets the bar's front face at about x =
            // 2.96, so it still hits.
            Vector3 upper = new(0, 3f, 0), reach = new(3f, 1f, 0), lower = new(0, 0.5f, 0);
            var wideResult = (Brightness(straight, camera, upper), Brightness(straight, camera, reach), Brightness(straight, camera, lower),
                Brightness(bentWide, camera, upper), Brightness(bentWide, camera, reach), Brightness(bentWide, camera, lower));
            return (narrowResult, wideResult);
        });

        Assert.False(narrow.visibleStraight, "the straight bar's bounds are outside the narrow view");
        Assert.True(narrow.Item2, "the bent bar's bounds reach into the narrow view");
        // Two frames were drawn and the bar came into view on the second, which makes one enter
        // event.
        Assert.Equal(1, narrow.entered);
        // The background is black, so below 20 means nothing was drawn and above 60 means the bar
        // was. The gap between them keeps small shading differences from deciding the result.
        Assert.True(narrow.Item4 < 20, "nothing drawn where the straight bar does not reach: " + narrow.Item4);
        Assert.True(narrow.Item5 > 60, "the bent part drawn in the narrow view: " + narrow.Item5);

        Assert.True(wide.Item1 > 60 && wide.Item2 < 20, "straight: lit above the elbow, dark to its right (" + wide.Item1 + ", " + wide.Item2 + ")");
        Assert.True(wide.Item4 < 20 && wide.Item5 > 60, "bent: dark above the elbow, lit to its right (" + wide.Item4 + ", " + wide.Item5 + ")");
        Assert.True(wide.Item3 > 60 && wide.Item6 > 60, "the part below the elbow stays (" + wide.Item3 + ", " + wide.Item6 + ")");
    }
}

/// <summary>Counts the view events of its object's renderer.</summary>
public class ViewCounter : Component
{
    public int entered, left;

    public void OnEnterView() => entered++;

    public void OnLeaveView() => left++;
}
