/*
 * Mixes any number of weighted clip samples into one flat float array and then copies the result
 * to scene objects. Bind must come first: it gives each animated property a channel, a slice of
 * the shared arrays. A frame is then BeginFrame, for each layer BeginLayer, Add calls and
 * EndLayer, and at last Apply. _sum and _weight collect a single layer and are cleared for the
 * next, while _final and _set carry the result across layers. The objects are written only in
 * Apply, so a layer that reads an object's current value sees it as it was before this frame's
 * write.
 */
using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>A clip whose tracks are bound to the mixer's channels; -1 for a track whose object was not found.</summary>
internal sealed class BoundClip
{
    public BoundClip(MotionClip clip, int[] channels)
    {
        this.clip = clip;
        this.channels = channels;
    }

    public MotionClip clip { get; }
    /// <summary>
    /// Runs parallel to clip.tracks. The numbers are valid only for the mixer that made them.
    /// </summary>
    public int[] channels { get; }
}

/// <summary>
/// Blends sampled clips into one pose over the objects below a root and writes it to them. Each (path,
/// property) that some bound clip drives is one channel. A frame goes layer by layer: clips are added with
/// weights (a layer's value of a channel is the weighted mean of the clips that drive it, quaternions brought
/// to one hemisphere first), then the layer lies over the layers before it by its weight; channels no clip
/// drives keep whatever the objects hold. Nothing here allocates once the clips are bound.
/// </summary>
internal sealed class PoseMixer
{
    /// <summary>
    /// One animated property of one object, with its target looked up at binding so that no frame
    /// has to search. Of material, graphic and rect, only the one the property needs is filled.
    /// </summary>
    private struct Channel
    {
        public ClipProperty property;
        /// <summary>
        /// The channel owns floats offset to offset + width - 1 in _sum and _final. After a channel
        /// of width 3 at offset 0, one of width 4 starts at 3 and the next at 7.
        /// </summary>
        public int offset, width, propertyId;
        public Transform? transform;
        public SceneObject? sceneObject;
        public Material? material;
        public Graphic? graphic;
        public LayoutRect? rect;
    }

    private readonly Transform _root;
    /// <summary>
    /// Lets clips that drive the same property of the same object share a channel, which is what
    /// makes them blend and not overwrite each other.
    /// </summary>
    private readonly Dictionary<(string Path, ClipProperty Property, string? Name), int> _index = new();
    private Channel[] _channels = new Channel[8];
    /// <summary>
    /// _count is the number of channels in use, and _floats the sum of their widths and so the next
    /// free offset.
    /// </summary>
    private int _count, _floats;
    /// <summary>
    /// Indexed by a channel's offset, whereas _weight and _set are indexed by the channel number.
    /// </summary>
    private float[] _sum = [], _final = [];
    private float[] _weight = [];
    private bool[] _set = [];

    public PoseMixer(Transform root) => _root = root;

    public int channelCount => _count;

    /// <summary>Binds a clip's tracks to channels; the paths that name no object are logged once for the clip.</summary>
    public BoundClip Bind(MotionClip clip, string owner)
    {
        var channels = new int[clip.tracks.Count];
        List<string>? missing = null;
        for (int i = 0; i < channels.Length; i++)
        {
            ClipTrack track = clip.tracks[i];
            channels[i] = ChannelOf(track);
            if (channels[i] < 0)
                (missing ??= new()).Add((track.path.Length == 0 ? "(itself)" : track.path) + " " + ClipProperties.FileName(track.property));
        }
        if (missing != null)
            ConsoleLog.LogWarning("clip '" + clip.name + "' on '" + owner + "': skipped " + missing.Count + " track(s) naming nothing there: " + string.Join(", ", missing));
        return new BoundClip(clip, channels);
    }

    /// <summary>
    /// Returns the channel for a track, creating it on first sight, or -1 when the object or the
    /// component it needs is missing. Failures are not remembered, so each clip that names the
    /// missing target looks again and reports it for itself.
    /// </summary>
    private int ChannelOf(ClipTrack track)
    {
        var key = (track.path, track.property, track.propertyName);
        if (_index.TryGetValue(key, out int existing))
            return existing;
        Transform? target = track.path.Length == 0 ? _root : _root.Find(track.path);
        if (target == null)
            return -1;
        // Built as a local and stored only after the switch, so a return of -1 leaves the counts
        // and arrays unchanged.
        var channel = new Channel { property = track.property, width = track.width, offset = _floats, transform = target, sceneObject = target.sceneObject };
        switch (track.property)
        {
            case ClipProperty.MaterialColor:
            case ClipProperty.MaterialFloat:
                // The renderer's own copy, so one object's animation leaves the others that share the material alone.
                Material? m = target.sceneObject.FindComponent<Renderer>()?.material;
                if (m == null || track.propertyName == null)
                    return -1;
                channel.material = m;
                channel.propertyId = Shader.PropertyToID(track.propertyName);
                break;
            case ClipProperty.UiColor:
                channel.graphic = target.sceneObject.FindComponent<Graphic>();
                if (channel.graphic == null)
                    return -1;
                break;
            case ClipProperty.UiSize:
                channel.rect = target as LayoutRect;
                if (channel.rect == null)
                    return -1;
                break;
        }
        if (_count == _channels.Length)
            Array.Resize(ref _channels, _count * 2);
        _channels[_count] = channel;
        _floats += channel.width;
        // Array.Resize keeps the contents, and it runs only when a channel is added, never during
        // a frame.
        Array.Resize(ref _sum, _floats);
        Array.Resize(ref _final, _floats);
        Array.Resize(ref _weight, _count + 1);
        Array.Resize(ref _set, _count + 1);
        _index[key] = _count;
        return _count++;
    }

    /// <summary>Starts a frame: no channel has a value yet.</summary>
    public void BeginFrame() => Array.Clear(_set, 0, _count);

    /// <summary>
    /// Leaves _set and _final alone: they hold what earlier layers produced, and EndLayer lays this
    /// layer over it.
    /// </summary>
    public void BeginLayer()
    {
        Array.Clear(_sum, 0, _floats);
        Array.Clear(_weight, 0, _count);
    }

    /// <summary>Adds a clip sampled at a clip time with a weight to the layer.</summary>
    public void Add(BoundClip bound, float clipTime, float weight)
    {
        // Written as a negation so that NaN is turned away too; weight <= 0 would let it through
        // and spoil the sums.
        if (!(weight > 0f))
            return;
        // Four floats fit the widest value, a quaternion or a colour.
        Span<float> value = stackalloc float[4];
        IReadOnlyList<ClipTrack> tracks = bound.clip.tracks;
        int[] channels = bound.channels;
        for (int i = 0; i < channels.Length; i++)
        {
            int c = channels[i];
            if (c < 0)
                continue;
            ClipTrack track = tracks[i];
            track.Sample(clipTime, value);
            int o = _channels[c].offset, w = _channels[c].width;
            // q and -q are the same rotation, but added up they cancel out. A sample that points
            // away from the running sum (negative dot product) is therefore negated before it is
            // added.
            if (track.property == ClipProperty.Rotation && _weight[c] > 0f &&
                _sum[o] * value[0] + _sum[o + 1] * value[1] + _sum[o + 2] * value[2] + _sum[o + 3] * value[3] < 0f)
            {
                for (int k = 0; k < 4; k++)
                    value[k] = -value[k];
            }
            for (int k = 0; k < w; k++)
                _sum[o + k] += value[k] * weight;
            // Counts only clips that drive this channel. If a clip of weight 0.75 drives it and
            // one of 0.25 does not, EndLayer divides by 0.75, so the value is not pulled towards
            // zero.
            _weight[c] += weight;
        }
    }

    /// <summary>Lays the layer's mean over what the layers before it set, by <paramref name="layerWeight"/>.</summary>
    public void EndLayer(float layerWeight)
    {
        float lw = Maths.Clamp01(layerWeight);
        for (int c = 0; c < _count; c++)
        {
            float w = _weight[c];
            // No clip of this layer drives the channel, so the result of the layers below stands.
            if (w <= 0f)
                continue;
            ref Channel ch = ref _channels[c];
            int o = ch.offset;
            if (!_set[c])
            {
                // A full-weight layer hides whatever lies beneath it, so the object need not be
                // read.
                if (lw >= 1f)
                {
                    for (int k = 0; k < ch.width; k++)
                        _final[o + k] = _sum[o + k] / w;
                    if (ch.property == ClipProperty.Rotation)
                        NormalizeRotation(o);
                    _set[c] = true;
                    continue;
                }
                // A partial layer needs something to lie over; with no earlier layer on this
                // channel, that is the value the object holds now.
                ReadCurrent(ref ch, _final.AsSpan(o, ch.width));
                _set[c] = true;
            }
            if (ch.property == ClipProperty.Rotation)
            {
                var from = new Quaternion(_final[o], _final[o + 1], _final[o + 2], _final[o + 3]);
                // Not divided by w first: normalising removes the scale anyway.
                var to = Quaternion.Normalize(new Quaternion(_sum[o], _sum[o + 1], _sum[o + 2], _sum[o + 3]));
                // Slerp takes the shorter way round by itself, so no sign check is needed here as
                // in Add.
                Quaternion q = Quaternion.Slerp(from, to, lw);
                _final[o] = q.X;
                _final[o + 1] = q.Y;
                _final[o + 2] = q.Z;
                _final[o + 3] = q.W;
            }
            else
            {
                // Moves from the value so far towards the layer's mean. With 2 so far, a sum of
                // 4.5 at weight 0.75 and lw 0.5, the mean is 6 and the result 4.
                for (int k = 0; k < ch.width; k++)
                    _final[o + k] += (_sum[o + k] / w - _final[o + k]) * lw;
            }
        }
    }

    private void NormalizeRotation(int o)
    {
        float length = MathF.Sqrt(_final[o] * _final[o] + _final[o + 1] * _final[o + 1] + _final[o + 2] * _final[o + 2] + _final[o + 3] * _final[o + 3]);
        // Samples that nearly cancel leave no usable direction; the identity rotation stands in,
        // where a division would give huge or NaN components.
        if (length <= 1e-6f)
        {
            _final[o] = _final[o + 1] = _final[o + 2] = 0f;
            _final[o + 3] = 1f;
            return;
        }
        for (int k = 0; k < 4; k++)
            _final[o + k] /= length;
    }

    /// <summary>Writes every channel that got a value this frame to its object.</summary>
    public void Apply()
    {
        for (int c = 0; c < _count; c++)
        {
            if (!_set[c])
                continue;
            ref Channel ch = ref _channels[c];
            // An object may be destroyed after binding; its channel stays in the arrays but is no
            // longer written.
            if (ch.transform is { _destroyed: true })
                continue;
            float[] f = _final;
            int o = ch.offset;
            // Each case must use the component order that ReadCurrent uses. A property without a
            // case here would be blended but never reach its object.
            switch (ch.property)
            {
                case ClipProperty.Position:
                    ch.transform!.localPosition = new Vector3(f[o], f[o + 1], f[o + 2]);
                    break;
                case ClipProperty.Rotation:
                    ch.transform!.localRotation = new Quaternion(f[o], f[o + 1], f[o + 2], f[o + 3]);
                    break;
                case ClipProperty.Scale:
                    ch.transform!.localScale = new Vector3(f[o], f[o + 1], f[o + 2]);
                    break;
                case ClipProperty.Active:
                    // On and off are blended as 1 and 0 and decided at the end: weights 0.6 on and
                    // 0.4 off give 0.6, so on, while an even split gives 0.5 and switches off.
                    ch.sceneObject!.SetActiveFlag(f[o] > 0.5f);
                    break;
                case ClipProperty.MaterialColor:
                    ch.material!.SetColor(ch.propertyId, new Color(f[o], f[o + 1], f[o + 2], f[o + 3]));
                    break;
                case ClipProperty.MaterialFloat:
                    ch.material!.SetFloat(ch.propertyId, f[o]);
                    break;
                case ClipProperty.UiColor:
                    ch.graphic!.color = new Color(f[o], f[o + 1], f[o + 2], f[o + 3]);
                    break;
                case ClipProperty.UiSize:
                    ch.rect!.sizeOffset = new Vector2(f[o], f[o + 1]);
                    break;
            }
        }
    }

    /// <summary>
    /// The reverse of Apply: fetches what the object holds now into the channel's slice of _final.
    /// A property missing here would leave an old value in the slice as the base of the blend.
    /// </summary>
    private static void ReadCurrent(ref Channel ch, Span<float> into)
    {
        switch (ch.property)
        {
            case ClipProperty.Position:
                Write(ch.transform!.localPosition, into);
                break;
            case ClipProperty.Scale:
                Write(ch.transform!.localScale, into);
                break;
            case ClipProperty.Rotation:
                Quaternion q = ch.transform!.localRotation;
                into[0] = q.X;
                into[1] = q.Y;
                into[2] = q.Z;
                into[3] = q.W;
                break;
            case ClipProperty.Active:
                into[0] = ch.sceneObject!.activeFlag ? 1f : 0f;
                break;
            case ClipProperty.MaterialColor:
                Write(ch.material!.GetColor(ch.propertyId), into);
                break;
            case ClipProperty.MaterialFloat:
                into[0] = ch.material!.GetFloat(ch.propertyId);
                break;
            case ClipProperty.UiColor:
                Write(ch.graphic!.color, into);
                break;
            case ClipProperty.UiSize:
                into[0] = ch.rect!.sizeOffset.X;
                into[1] = ch.rect!.sizeOffset.Y;
                break;
        }
    }

    private static void Write(Vector3 v, Span<float> into)
    {
        into[0] = v.X;
        into[1] = v.Y;
        into[2] = v.Z;
    }

    private static void Write(Color c, Span<float> into)
    {
        into[0] = c.r;
        into[1] = c.g;
        into[2] = c.b;
        into[3] = c.a;
    }
}
