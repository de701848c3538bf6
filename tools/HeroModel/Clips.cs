/*
 * Builds the idle, walk and wave clips as glTF animation objects, which Figure.Write puts into the
 * model. Each clip is a chain of Turn and Move calls on an Animation: a call stores its key times
 * and values through the GlbWriter and adds one sampler and one channel, and Named ends the chain
 * with the finished object. The keys go into the same writer as the mesh, so the clips have to be
 * built before it is saved.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace HeroModel;

/// <summary>The figure's animations: a breathing idle, a walk cycle and a wave of the right arm.</summary>
internal static class Clips
{
    private sealed class Animation
    {
        private readonly GlbWriter _glb;
        private readonly Func<string, int> _joint;
        private readonly JsonArray _channels = new(), _samplers = new();

        public Animation(GlbWriter glb, Func<string, int> joint)
        {
            _glb = glb;
            _joint = joint;
        }

        /// <summary>Rotation keys as (time, axis, degrees).</summary>
        public Animation Turn(string joint, Vector3 axis, params (float Time, float Degrees)[] keys)
        {
            int input = _glb.Scalars(keys.Select(k => k.Time).ToArray());
            int output = _glb.Vec4(keys.Select(k =>
            {
                // glTF stores rotations as unit quaternions in x, y, z, w order. For -28 degrees
                // about Side the half angle is -14, giving about (-0.242, 0, 0, 0.970).
                Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), k.Degrees * MathF.PI / 180f);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }).ToArray(), target: null);
            return Channel(joint, "rotation", input, output);
        }

        /// <summary>
        /// In glTF the keys replace the joint's own translation and are not added to it. The Hips
        /// keys therefore start from 0.95, the offset in Figure.Joints, and must follow it if it
        /// changes.
        /// </summary>
        public Animation Move(string joint, params (float Time, Vector3 Position)[] keys)
        {
            int input = _glb.Scalars(keys.Select(k => k.Time).ToArray());
            int output = _glb.Vec3(keys.Select(k => k.Position).ToArray(), target: null);
            return Channel(joint, "translation", input, output);
        }

        private Animation Channel(string joint, string path, int input, int output)
        {
            // Added before the channel, so that Count - 1 below is this sampler's index within the
            // clip.
            _samplers.Add(new JsonObject { ["input"] = input, ["output"] = output, ["interpolation"] = "LINEAR" });
            _channels.Add(new JsonObject
            {
                ["sampler"] = _samplers.Count - 1,
                ["target"] = new JsonObject { ["node"] = _joint(joint), ["path"] = path },
            });
            return this;
        }

        /// <summary>
        /// Call once per Animation: a JSON node can have only one parent, so adding the same arrays
        /// to a second object throws.
        /// </summary>
        public JsonObject Named(string name) => new() { ["name"] = name, ["channels"] = _channels, ["samplers"] = _samplers };
    }

    /// <summary>
    /// Signs follow the right-hand rule with the figure facing +z: a negative turn about Side
    /// swings a hanging limb forward, a positive one about Up turns to the figure's left, and a
    /// positive one about Front moves a hanging arm towards +x.
    /// </summary>
    private static readonly Vector3 Side = Vector3.UnitX, Up = Vector3.UnitY, Front = Vector3.UnitZ;

    public static JsonObject Idle(GlbWriter glb, Func<string, int> joint) => new Animation(glb, joint)
        .Move("Hips", (0f, new(0, 0.95f, 0)), (1f, new(0, 0.935f, 0)), (2f, new(0, 0.95f, 0)))
        .Turn("Chest", Side, (0f, 0f), (1f, -3f), (2f, 0f))
        .Turn("Head", Up, (0f, 0f), (0.7f, 8f), (1.4f, -6f), (2f, 0f))
        .Turn("ArmL", Front, (0f, 4f), (1f, 7f), (2f, 4f))
        .Turn("ArmR", Front, (0f, -4f), (1f, -7f), (2f, -4f))
        .Named("Idle");

    /// <summary>
    /// A one-second loop whose first and last keys match, so it repeats without a jump. The legs
    /// run half a cycle apart and each arm swings against the leg on its side; a knee bends most,
    /// 40 degrees, while its thigh swings forward.
    /// </summary>
    public static JsonObject Walk(GlbWriter glb, Func<string, int> joint) => new Animation(glb, joint)
        .Move("Hips", (0f, new(0, 0.95f, 0)), (0.25f, new(0, 0.98f, 0)), (0.5f, new(0, 0.95f, 0)), (0.75f, new(0, 0.98f, 0)), (1f, new(0, 0.95f, 0)))
        .Turn("ThighL", Side, (0f, -28f), (0.5f, 28f), (1f, -28f))
        .Turn("ThighR", Side, (0f, 28f), (0.5f, -28f), (1f, 28f))
        .Turn("ShinL", Side, (0f, 5f), (0.25f, 10f), (0.5f, 5f), (0.75f, 40f), (1f, 5f))
        .Turn("ShinR", Side, (0f, 5f), (0.25f, 40f), (0.5f, 5f), (0.75f, 10f), (1f, 5f))
        .Turn("ArmL", Side, (0f, 24f), (0.5f, -24f), (1f, 24f))
        .Turn("ArmR", Side, (0f, -24f), (0.5f, 24f), (1f, -24f))
        .Turn("ForearmL", Side, (0f, -15f), (0.5f, -25f), (1f, -15f))
        .Turn("ForearmR", Side, (0f, -25f), (0.5f, -15f), (1f, -25f))
        .Turn("Chest", Up, (0f, 6f), (0.5f, -6f), (1f, 6f))
        .Named("Walk");

    /// <summary>
    /// At -150 degrees the hanging right arm points up and outwards; it stays there from 0.3 to 1.1
    /// s while the forearm swings, then returns to rest.
    /// </summary>
    public static JsonObject Wave(GlbWriter glb, Func<string, int> joint) => new Animation(glb, joint)
        .Turn("ArmR", Front, (0f, 0f), (0.3f, -150f), (1.1f, -150f), (1.4f, 0f))
        .Turn("ForearmR", Front, (0f, 0f), (0.3f, -10f), (0.5f, -40f), (0.7f, 10f), (0.9f, -40f), (1.1f, -10f), (1.4f, 0f))
        .Turn("Head", Up, (0f, 0f), (0.3f, -12f), (1.1f, -12f), (1.4f, 0f))
        .Named("Wave");
}
