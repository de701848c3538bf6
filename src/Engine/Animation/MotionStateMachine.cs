/*
 * Drives layered clip playback from a graph of states and turns parameter values into a pose
 * through one PoseMixer. Calls that need parameter values or play heads go through EnsureReady,
 * which loads the graph, builds the mixer and binds the clips on first use. Scripts change _values
 * and the LayerRun records; Animate then works on them in a fixed order: advance, choose a
 * transition, finish a fade, sample. The mixer writes to the objects once, after the last layer.
 * Layers run in index order and share the parameters, so a trigger used by one layer is already
 * off when the next one looks.
 */
namespace Engine;

/// <summary>
/// Plays the states of a <see cref="MotionGraph"/> (read from <see cref="graphPath"/>, or set in code) on the
/// objects below its own. Each frame of the animation phase every layer moves its play heads on, takes the
/// first transition whose conditions hold (any-state transitions first, then the current state's; exit times
/// and triggers are checked here, and a trigger a transition used is switched off), cross-fades over the
/// transition's duration, and lays its pose over the layers before it by the layer's weight. Scripts set the
/// parameters, jump or cross-fade to states by name and read what plays. An unknown state or parameter name
/// is warned about once and changes nothing.
/// </summary>
public sealed class MotionStateMachine : Behaviour, IAnimatedComponent
{
    /// <summary>
    /// A play head. Being a struct, it is copied by l.current = l.next, and Advance must take it by
    /// ref to move the one stored in the layer.
    /// </summary>
    private struct StateRun
    {
        /// <summary>
        /// Index into the states of the layer that holds this run; it means nothing in another
        /// layer.
        /// </summary>
        public int state;
        /// <summary>
        /// Both count passes of the state, not seconds. previous is where time stood before the
        /// last Advance, and the span between them decides which events and exit points were
        /// crossed. Placing a head sets both to the same value, so the jump itself crosses nothing.
        /// </summary>
        public float time, previous;
    }

    /// <summary>
    /// What one layer plays, kept from frame to frame. next, elapsed and duration have a meaning
    /// only while inTransition is true; the end of a fade leaves their old values behind.
    /// </summary>
    private sealed class LayerRun
    {
        public StateRun current, next;
        /// <summary>
        /// Kept for its interruption rule. It is null for a fade begun by BlendToState, which of
        /// the graph's transitions only the any-state ones can then cut short.
        /// </summary>
        public MotionGraph.Transition? transition;
        /// <summary>
        /// Seconds, but elapsed grows by the step already scaled by speed: at speed 2 a fade of 0.5
        /// is over after 0.25 seconds of frame time.
        /// </summary>
        public float elapsed, duration;
        public bool inTransition, started;
        public float weight;
    }

    /// <summary>
    /// The lambda captures nothing, so one delegate serves all instances and passing events needs
    /// no closure per frame; the component travels along as the ref argument.
    /// </summary>
    private static readonly EventSink<MotionStateMachine> QueueEvent = static (ref MotionStateMachine self, in ClipEvent e) => ClipEventCalls.Queue(self, e);

    private MotionGraph? _graph;
    /// <summary>
    /// Doubles as the ready flag: while it is null, EnsureReady has to bind the clips before
    /// anything can play.
    /// </summary>
    private PoseMixer? _mixer;
    /// <summary>
    /// Keyed by object identity, not equality. The channel numbers inside belong to the current
    /// _mixer, so the two must be rebuilt together.
    /// </summary>
    private readonly Dictionary<MotionClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);
    private LayerRun[] _layers = [];
    /// <summary>
    /// One float per graph parameter, at the parameter's index. Bools and triggers are held as 0 or
    /// 1 and ints as whole numbers, so conditions can test them all alike.
    /// </summary>
    private float[] _values = [];
    /// <summary>
    /// Keeps a failed load from being tried and logged again every frame.
    /// </summary>
    private bool _failed;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The controller file's package path.</summary>
    public string graphPath = "";

    /// <summary>Multiplies the time every layer plays at.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The graph played; setting one starts it over at its default states.</summary>
    public MotionGraph? graph
    {
        get => _graph;
        set
        {
            _graph = value;
            // Without this a failure would stick: once cleared, even a null graph makes the next
            // use load graphPath again.
            _failed = false;
            _mixer = null;
        }
    }

    /// <summary>
    /// Needs only the graph, so asking does not bind any clips.
    /// </summary>
    public int layerCount => EnsureGraph() ? _graph!.layers.Length : 0;

    protected override void OnEnable() => AnimationPhase.Add(this);

    /// <summary>
    /// Only the frame updates stop; parameters, play heads and bound clips stay as they are for the
    /// next enable.
    /// </summary>
    protected override void OnDisable() => AnimationPhase.Remove(this);

    // ---- parameters ----

    public void SetFloatValue(string name, float value) => SetValue(name, value, ParameterKind.Float);

    public void SetIntValue(string name, int value) => SetValue(name, value, ParameterKind.Int);

    public void SetBoolValue(string name, bool value) => SetValue(name, value ? 1f : 0f, ParameterKind.Bool);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void PullTrigger(string name) => SetValue(name, 1f, ParameterKind.Trigger);

    /// <summary>Switches a trigger off unused.</summary>
    public void DropTrigger(string name) => SetValue(name, 0f, ParameterKind.Trigger);

    public float GetFloatValue(string name) => GetValue(name, ParameterKind.Float);

    public int GetIntValue(string name) => (int)GetValue(name, ParameterKind.Int);

    public bool GetBoolValue(string name) => GetValue(name, ParameterKind.Bool) != 0f;

    /// <summary>
    /// Asks without a warning, unlike the getters and setters, and without binding clips.
    /// </summary>
    public bool HasParameter(string name) => EnsureGraph() && _graph!.ParameterIndex(name) >= 0;

    private void SetValue(string name, float value, ParameterKind kind)
    {
        int i = Parameter(name, kind);
        if (i >= 0)
            _values[i] = kind == ParameterKind.Int ? MathF.Round(value) : value;
    }

    /// <summary>
    /// An unknown name or a parameter of another kind reads as 0, which GetBoolValue turns into
    /// false.
    /// </summary>
    private float GetValue(string name, ParameterKind kind)
    {
        int i = Parameter(name, kind);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Finds a parameter's index, or -1 when there is no graph, no such name or the kind differs.
    /// The callers treat -1 as "do nothing" or "read 0", so a misspelt name costs a warning and not
    /// an exception.
    /// </summary>
    private int Parameter(string name, ParameterKind kind)
    {
        if (!EnsureReady())
            return -1;
        int i = _graph!.ParameterIndex(name ?? "");
        if (i < 0)
        {
            Warn("parameter " + name, "has no parameter named '" + name + "'");
            return -1;
        }
        // Kinds must match exactly: SetFloatValue on an int parameter is refused, which keeps
        // fractions out of values that EqualTo compares exactly.
        ParameterKind actual = _graph.parameters[i].kind;
        if (actual != kind)
        {
            Warn("kind " + name, "parameter '" + name + "' is a " + actual.ToString().ToLowerInvariant() + ", not a " + kind.ToString().ToLowerInvariant());
            return -1;
        }
        return i;
    }

    // ---- states ----

    public bool HasState(string name) => HasState(name, 0);

    /// <summary>
    /// The cast to uint checks both ends at once: -1 becomes 4294967295 and fails the comparison
    /// like any index that is too large.
    /// </summary>
    public bool HasState(string name, int layer) => EnsureReady() && (uint)layer < (uint)_layers.Length && _graph!.layers[layer].StateIndex(name) >= 0;

    /// <summary>Jumps to a state of the first layer at once (any transition under way is dropped).</summary>
    public void PlayState(string name) => PlayState(name, 0, 0f);

    public void PlayState(string name, int layer) => PlayState(name, layer, 0f);

    /// <summary>Jumps to a state at once (any transition under way is dropped), at a normalised time.</summary>
    public void PlayState(string name, int layer, float normalizedTime)
    {
        if (!FindState(name, layer, out int state))
            return;
        LayerRun l = _layers[layer];
        // previous equals time, so events before the entry point do not fire: a jump to 0.5 passes
        // none from the first half.
        l.current = new StateRun { state = state, time = normalizedTime, previous = normalizedTime };
        l.inTransition = false;
        l.transition = null;
        // Keeps the first Animate from replacing this state with the layer's default.
        l.started = true;
    }

    /// <summary>Cross-fades the first layer from what plays now to a state over <paramref name="duration"/> seconds.</summary>
    public void BlendToState(string name, float duration) => BlendToState(name, duration, 0);

    public void BlendToState(string name, float duration, int layer)
    {
        if (!FindState(name, layer, out int state))
            return;
        Begin(_layers[layer], state, Math.Max(0f, duration), 0f, null);
    }

    public MotionStateInfo StateNow() => StateNow(0);

    public MotionStateInfo StateNow(int layer) =>
        EnsureReady() && (uint)layer < (uint)_layers.Length ? Info(layer, _layers[layer].current) : default;

    /// <summary>The state a transition goes to; an empty info (name "") outside a transition.</summary>
    public MotionStateInfo StateNext() => StateNext(0);

    public MotionStateInfo StateNext(int layer) =>
        EnsureReady() && (uint)layer < (uint)_layers.Length && _layers[layer].inTransition ? Info(layer, _layers[layer].next) : new MotionStateInfo("", 0f, 0f, false, 0f);

    /// <summary>The name of the state a layer plays ("" without a graph): what a per-frame script check needs, without an info to fill.</summary>
    public string StateNameNow(int layer) => EnsureReady() && (uint)layer < (uint)_layers.Length ? _graph!.layers[layer].states[_layers[layer].current.state].name : "";

    public string StateNameNow() => StateNameNow(0);

    /// <summary>The name of the state a layer's transition goes to; "" outside a transition.</summary>
    public string StateNameNext(int layer) => IsInTransition(layer) ? _graph!.layers[layer].states[_layers[layer].next.state].name : "";

    public string StateNameNext() => StateNameNext(0);

    public bool IsInTransition() => IsInTransition(0);

    public bool IsInTransition(int layer) => EnsureReady() && (uint)layer < (uint)_layers.Length && _layers[layer].inTransition;

    public MotionTransitionInfo TransitionNow() => TransitionNow(0);

    public MotionTransitionInfo TransitionNow(int layer)
    {
        if (!IsInTransition(layer))
            return new MotionTransitionInfo("", "", 0f, 0f);
        LayerRun l = _layers[layer];
        MotionGraph.State[] states = _graph!.layers[layer].states;
        return new MotionTransitionInfo(states[l.current.state].name, states[l.next.state].name, Fade(l), l.duration);
    }

    public float GetLayerWeight(int layer) => EnsureReady() && (uint)layer < (uint)_layers.Length ? _layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureReady() && (uint)layer < (uint)_layers.Length)
            _layers[layer].weight = Maths.Clamp01(weight);
        else
            Warn("layer " + layer, "has no layer " + layer);
    }

    /// <summary>Binds the clips to the objects again (after the hierarchy below changed).</summary>
    public void Rebind()
    {
        // A new mixer is needed because the old one remembers the objects it found by path.
        // Parameters, play heads and layer weights survive, since EnsureReady keeps arrays whose
        // lengths still fit.
        _mixer = null;
        EnsureReady();
    }

    /// <summary>
    /// Turns a state name into its index for the calls that change what plays, warning about a bad
    /// layer or name. When it returns false the caller must leave the layer untouched.
    /// </summary>
    private bool FindState(string name, int layer, out int state)
    {
        state = -1;
        if (!EnsureReady())
            return false;
        if ((uint)layer >= (uint)_layers.Length)
        {
            Warn("layer " + layer, "has no layer " + layer);
            return false;
        }
        state = _graph!.layers[layer].StateIndex(name ?? "");
        if (state < 0)
            Warn("state " + layer + " " + name, "has no state named '" + name + "' in layer " + _graph.layers[layer].name);
        return state >= 0;
    }

    /// <summary>
    /// The length is worked out at the time of the call, so for a blend state it moves with the
    /// blend parameter.
    /// </summary>
    private MotionStateInfo Info(int layer, StateRun run)
    {
        MotionGraph.State s = _graph!.layers[layer].states[run.state];
        return new MotionStateInfo(s.name, run.time, Length(s), s.loop, s.speed);
    }

    // ---- the frame ----

    void IAnimatedComponent.Animate(float deltaTime)
    {
        if (!EnsureReady())
            return;
        float step = deltaTime * speed;
        PoseMixer mixer = _mixer!;
        mixer.BeginFrame();
        for (int li = 0; li < _layers.Length; li++)
        {
            LayerRun l = _layers[li];
            MotionGraph.Layer layer = _graph!.layers[li];
            // The default state is entered here and not at binding, so that a PlayState made
            // before the first frame is respected.
            if (!l.started)
            {
                l.current = new StateRun { state = layer.defaultState };
                l.started = true;
            }
            // Heads move before transitions are tested, because exit times look at the span
            // covered in this very step.
            Advance(layer, ref l.current, step);
            if (l.inTransition)
            {
                Advance(layer, ref l.next, step);
                // The absolute value lets a fade finish when speed is negative and the heads run
                // backwards.
                l.elapsed += MathF.Abs(step);
            }
            TakeTransition(layer, l);
            // Tested after TakeTransition, so a fade in its last frame can still be interrupted; a
            // fade just begun has elapsed 0 and a positive duration and passes by.
            if (l.inTransition && l.elapsed >= l.duration)
            {
                l.current = l.next;
                l.inTransition = false;
                l.transition = null;
            }

            mixer.BeginLayer();
            if (l.inTransition)
            {
                float fade = Fade(l);
                Sample(layer, l.current, 1f - fade, events: true);
                Sample(layer, l.next, fade, events: true);
            }
            else
                Sample(layer, l.current, 1f, events: true);
            // The first layer is the base and is laid at full weight whatever weight is stored for
            // it.
            mixer.EndLayer(li == 0 ? 1f : l.weight);
        }
        mixer.Apply();
    }

    /// <summary>
    /// The destination's share of the pose, 0 to 1: 0.1 seconds into a fade of 0.4 gives 0.25. A
    /// duration of zero counts as complete and avoids the division.
    /// </summary>
    private static float Fade(LayerRun l) => l.duration <= 0f ? 1f : Maths.Clamp01(l.elapsed / l.duration);

    private void Advance(MotionGraph.Layer layer, ref StateRun run, float step)
    {
        MotionGraph.State s = layer.states[run.state];
        float length = Length(s);
        run.previous = run.time;
        // Turns seconds into passes: a step of 0.1 in a state 2 seconds long at speed 1 adds 0.05.
        // With length 0 the head stays put, as there is nothing to divide by.
        if (length > 0f)
            run.time += step * s.speed / length;
    }

    /// <summary>
    /// Picks at most one transition per layer and frame, and the first match in graph order wins.
    /// Any-state transitions are tried even during a fade, whatever its interruption rule says.
    /// </summary>
    private void TakeTransition(MotionGraph.Layer layer, LayerRun l)
    {
        MotionGraph.Transition? chosen = null;
        for (int i = 0; i < layer.anyState.Length && chosen == null; i++)
        {
            MotionGraph.Transition t = layer.anyState[i];
            // Without this test an any-state transition whose condition stays true would restart
            // its own target every frame; toSelf allows just that.
            bool busy = t.to == l.current.state || (l.inTransition && t.to == l.next.state);
            if ((!busy || t.toSelf) && Holds(t, l.current, layer))
                chosen = t;
        }
        // Outside a fade nothing is excluded: -1 matches no state index, so a state may also lead
        // to itself.
        if (chosen == null && !l.inTransition)
            chosen = FirstHolding(layer.states[l.current.state].transitions, l.current, layer, -1);
        else if (chosen == null && l.transition != null)
        {
            // A cut goes somewhere else: not into the state the transition under way already enters.
            InterruptionRule rule = l.transition.interruption;
            if (rule is InterruptionRule.Source or InterruptionRule.Both)
                chosen = FirstHolding(layer.states[l.current.state].transitions, l.current, layer, l.next.state);
            if (chosen == null && rule is InterruptionRule.Destination or InterruptionRule.Both)
                chosen = FirstHolding(layer.states[l.next.state].transitions, l.next, layer, l.next.state);
        }
        if (chosen == null)
            return;
        // Triggers are switched off only now, for the chosen transition; one that was tested and
        // passed over leaves them set. A trigger tested with IsNotSet is not touched.
        foreach (MotionGraph.Condition c in chosen.conditions)
        {
            if (_graph!.parameters[c.parameter].kind == ParameterKind.Trigger && c.test == ConditionTest.IsSet)
                _values[c.parameter] = 0f;
        }
        Begin(l, chosen.to, chosen.duration, chosen.offset, chosen);
    }

    private MotionGraph.Transition? FirstHolding(MotionGraph.Transition[] transitions, in StateRun run, MotionGraph.Layer layer, int skipTo)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            if (transitions[i].to != skipTo && Holds(transitions[i], run, layer))
                return transitions[i];
        }
        return null;
    }

    /// <summary>
    /// True when the exit time, if it applies, is reached and all conditions hold. A transition
    /// with neither holds on its first check.
    /// </summary>
    private bool Holds(MotionGraph.Transition t, in StateRun run, MotionGraph.Layer layer)
    {
        // A transition with a negative from has no source state whose progress could be measured,
        // so its exit time is ignored.
        if (t.hasExitTime && t.from >= 0)
        {
            float exit = t.exitTime;
            // In a looping state an exit below 1 counts in each pass, at the moment it is crossed.
            // With exit 0.75, moving from 1.7 to 1.8 gives floor(1.05) = 1 against floor(0.95) =
            // 0, so it is reached; from 1.8 to 1.9 both give 1 and it is not. Otherwise being at
            // or past the exit is enough.
            bool reached = exit >= 1f || !layer.states[run.state].loop
                ? run.time >= exit
                : MathF.Floor(run.time - exit) > MathF.Floor(run.previous - exit);
            if (!reached)
                return false;
        }
        foreach (MotionGraph.Condition c in t.conditions)
        {
            float v = _values[c.parameter];
            bool ok = c.test switch
            {
                ConditionTest.IsSet => v != 0f,
                ConditionTest.IsNotSet => v == 0f,
                ConditionTest.Greater => v > c.value,
                ConditionTest.Less => v < c.value,
                ConditionTest.EqualTo => v == c.value,
                _ => v != c.value,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>Starts a cross-fade to a state; a transition under way hands over the heavier of its two states.</summary>
    private static void Begin(LayerRun l, int to, float duration, float offset, MotionGraph.Transition? transition)
    {
        // The fade has one outgoing slot, so one of the two states must go. With 0.3 of 0.5
        // seconds done the fade is 0.6 and next becomes the outgoing state; at 0.2 it is 0.4 and
        // current stays.
        if (l.inTransition && Fade(l) >= 0.5f)
            l.current = l.next;
        var target = new StateRun { state = to, time = offset, previous = offset };
        // A cut: no fade is ever stored with a duration of zero or less.
        if (duration <= 0f)
        {
            l.current = target;
            l.inTransition = false;
            l.transition = null;
            return;
        }
        l.next = target;
        l.inTransition = true;
        l.transition = transition;
        l.elapsed = 0f;
        l.duration = duration;
    }

    /// <summary>
    /// Seconds of one pass. A blend state takes the weighted mean of its clips: 1.0 and 0.6 seconds
    /// at weights 0.75 and 0.25 give 0.9. An empty blend gives 0, which stops the head in Advance.
    /// </summary>
    private float Length(MotionGraph.State s)
    {
        if (s.clip != null)
            return s.clip.length;
        float length = 0f;
        for (int i = 0; i < s.blend.Length; i++)
            length += BlendWeight(s, i) * s.blend[i].clip.length;
        return length;
    }

    /// <summary>A blend entry's weight at the parameter's value: the two entries around it share it linearly.</summary>
    private float BlendWeight(MotionGraph.State s, int i)
    {
        // Relies on thresholds in ascending order. With thresholds 0, 2 and 6 and a value of 3,
        // the middle entry gets 1 - 1/4 = 0.75, the last 1/4 = 0.25 and the first 0. Below the
        // first or above the last threshold the end entry plays alone.
        MotionGraph.BlendEntry[] b = s.blend;
        float v = _values[s.blendParameter];
        if (b.Length == 1)
            return 1f;
        if (v <= b[0].threshold)
            return i == 0 ? 1f : 0f;
        if (v >= b[^1].threshold)
            return i == b.Length - 1 ? 1f : 0f;
        float t = b[i].threshold;
        if (i > 0 && v >= b[i - 1].threshold && v <= t)
            return (v - b[i - 1].threshold) / (t - b[i - 1].threshold);
        if (i < b.Length - 1 && v >= t && v < b[i + 1].threshold)
            return 1f - (v - t) / (b[i + 1].threshold - t);
        return 0f;
    }

    private void Sample(MotionGraph.Layer layer, in StateRun run, float weight, bool events)
    {
        MotionGraph.State s = layer.states[run.state];
        if (s.clip != null)
        {
            SampleClip(s, s.clip, run, weight, events);
            return;
        }
        // Only the heaviest clip of a blend passes events, so that matching events in several
        // clips, such as footsteps, do not fire twice. On a tie the earlier entry wins.
        int heaviest = 0;
        float most = -1f;
        for (int i = 0; i < s.blend.Length; i++)
        {
            float w = BlendWeight(s, i);
            if (w > most)
            {
                most = w;
                heaviest = i;
            }
        }
        for (int i = 0; i < s.blend.Length; i++)
        {
            float w = BlendWeight(s, i);
            if (w > 0f)
                SampleClip(s, s.blend[i].clip, run, weight * w, events && i == heaviest);
        }
    }

    private void SampleClip(MotionGraph.State s, MotionClip clip, in StateRun run, float weight, bool events)
    {
        // The state's loop flag outranks the clip's own wrap mode; the clip only decides whether a
        // loop runs back and forth.
        WrapMode mode = !s.loop ? WrapMode.ClampForever : clip.wrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop;
        // Scaled by the clip's own length, not the state's, so blended clips stay at the same
        // fraction of their pass: at 0.5 a 1.0 second clip is at 0.5 and a 0.6 second clip at 0.3.
        float time = run.time * clip.length;
        // The lookup throws for a clip that is not in the graph's clips list, so every clip a
        // state uses has to be listed there.
        _mixer!.Add(_bound[clip], clip.LocalTime(time, mode), weight);
        // Events of a state that fades out still fire while it plays: it is still heard, if not seen.
        if (events && weight > 0f && run.time > run.previous)
        {
            // A class's this cannot be passed by ref, so a local carries it.
            MotionStateMachine self = this;
            clip.PassEvents(run.previous * clip.length, time, mode, ref self, QueueEvent);
        }
    }

    // ---- set-up ----

    private bool EnsureGraph()
    {
        if (_graph != null)
            return true;
        if (_failed)
            return false;
        if (string.IsNullOrEmpty(graphPath))
        {
            _failed = true;
            ConsoleLog.LogWarning("MotionStateMachine on '" + sceneObject.name + "' has no graph: set graphPath or graph");
            return false;
        }
        // Only a FormatException becomes a log entry and sets _failed; other exceptions from the
        // load go on to the caller.
        try
        {
            _graph = MotionGraphFile.Load(graphPath);
            return true;
        }
        catch (FormatException e)
        {
            _failed = true;
            ConsoleLog.LogError("MotionStateMachine on '" + sceneObject.name + "': " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Cheap once set up, as it then only tests _mixer; that is why it can stand at the head of so
    /// many calls.
    /// </summary>
    private bool EnsureReady()
    {
        if (_mixer != null)
            return true;
        if (!EnsureGraph())
            return false;
        MotionGraph g = _graph!;
        _mixer = new PoseMixer(transform);
        // Old entries hold channel numbers of the previous mixer and would address the wrong
        // channels in the new one.
        _bound.Clear();
        foreach (MotionClip clip in g.clips)
            _bound[clip] = _mixer.Bind(clip, sceneObject.name);
        if (_values.Length != g.parameters.Length)
            _values = g.parameters.Select(p => p.defaultValue).ToArray();
        if (_layers.Length != g.layers.Length)
            _layers = g.layers.Select(l => new LayerRun { weight = l.weight }).ToArray();
        return true;
    }

    /// <summary>
    /// The key, not the message, decides what counts as a repeat, so a script that asks for the
    /// same bad name each frame logs a single line.
    /// </summary>
    private void Warn(string key, string what)
    {
        if (_warned.Add(key))
            ConsoleLog.LogWarning("MotionStateMachine on '" + sceneObject.name + "' " + what);
    }
}
