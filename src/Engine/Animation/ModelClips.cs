/*
 * Turns each animation of a glTF model into a clip holding one track per translation, rotation or
 * scale channel. Read walks the channels, resolves each target node to a path and hands
 * translation and scale to VectorTrack, which splits the vectors into one curve per axis;
 * rotations stay whole as quaternion keys. No state is kept between calls, so each call builds new
 * clips.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Clips from the animations of a glTF model: one clip per animation, named after it, with a track per
/// animated translation, rotation and scale, bound by the node's path in the hierarchy that
/// <see cref="ModelHierarchy"/> builds (mirrored in z like the model's nodes). glTF clips loop; linear and
/// cubic keys keep their shape, step keys become linear. Morph weights are not read.
/// </summary>
public static class ModelClips
{
    public static MotionClip[] Read(string modelPath)
    {
        ModelRoot model = ModelLoader.ReadModel(modelPath);
        var clips = new List<MotionClip>();
        foreach (SharpGLTF.Schema2.Animation animation in model.LogicalAnimations)
        {
            var tracks = new List<ClipTrack>();
            foreach (AnimationChannel channel in animation.Channels)
            {
                // A channel without a target node has no path to bind to, so it adds no track.
                if (channel.TargetNode is not SharpGLTF.Schema2.Node node)
                    continue;
                string path = ModelNodes.PathOf(node);
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        tracks.Add(VectorTrack(path, ClipProperty.Position, channel.GetTranslationSampler(), mirror: true));
                        break;
                    case PropertyPath.scale:
                        tracks.Add(VectorTrack(path, ClipProperty.Scale, channel.GetScaleSampler(), mirror: false));
                        break;
                    case PropertyPath.rotation:
                        IAnimationSampler<Quaternion> sampler = channel.GetRotationSampler();
                        // A cubic rotation key gives only its value here and its two tangents are
                        // dropped; other modes, step included, go through the linear reader.
                        IEnumerable<(float Key, Quaternion Value)> keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value))
                            : sampler.GetLinearKeys();
                        tracks.Add(new ClipTrack(path, keys.Select(k => new RotationKey(k.Key, ModelNodes.Mirror(Quaternion.Normalize(k.Value)))).ToArray()));
                        break;
                }
            }
            // The clip lasts as long as its longest track. Max throws on an empty list, so an
            // animation with no usable channel gets length 0 and still yields a clip, which keeps
            // the result in step with the model's animation order.
            float length = tracks.Count == 0 ? 0f : tracks.Max(t => t.endTime);
            string name = string.IsNullOrEmpty(animation.Name) ? "animation" + animation.LogicalIndex : animation.Name;
            clips.Add(new MotionClip(name, length, tracks, null, WrapMode.Loop));
        }
        return clips.ToArray();
    }

    private static ClipTrack VectorTrack(string path, ClipProperty property, IAnimationSampler<Vector3> sampler, bool mirror)
    {
        var curves = new AnimationCurve[3];
        // Mirroring negates z only, so a position (1, 2, 3) becomes (1, 2, -3). Scales are passed
        // with mirror false and keep their sign.
        Vector3 sign = mirror ? new Vector3(1f, 1f, -1f) : Vector3.One;
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var keys = sampler.GetCubicKeys().ToArray();
            for (int c = 0; c < 3; c++)
            {
                // The tangents take the same sign as the value: with z negated, a slope left as it
                // was would bend the curve the wrong way.
                curves[c] = new AnimationCurve(keys.Select(k => new Keyframe(k.Key,
                    Component(k.Value.Value * sign, c), Component(k.Value.TangentIn * sign, c), Component(k.Value.TangentOut * sign, c))).ToArray());
            }
        }
        else
        {
            var keys = sampler.GetLinearKeys().ToArray();
            float[] times = keys.Select(k => k.Key).ToArray();
            // Values are mirrored before the slopes are worked out from them, so the slopes need
            // no sign of their own.
            float[][] values = keys.Select(k => { Vector3 v = k.Value * sign; return new[] { v.X, v.Y, v.Z }; }).ToArray();
            for (int c = 0; c < 3; c++)
            {
                var frames = new Keyframe[times.Length];
                for (int i = 0; i < frames.Length; i++)
                {
                    (float inSlope, float outSlope) = ClipFile.Slopes("linear", times, values, i, c);
                    frames[i] = new Keyframe(times[i], values[i][c], inSlope, outSlope);
                }
                curves[c] = new AnimationCurve(frames);
            }
        }
        return new ClipTrack(path, property, curves);
    }

    private static float Component(Vector3 v, int c) => c == 0 ? v.X : c == 1 ? v.Y : v.Z;
}
