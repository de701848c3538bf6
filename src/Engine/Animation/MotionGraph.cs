namespace Engine;

public enum ParameterKind
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A bool that a transition using it switches off again when it fires.</summary>
    Trigger = 3,
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionTest
{
    /// <summary>A bool is true, a trigger is set.</summary>
    IsSet = 0,
    IsNotSet = 1,
    Greater = 2,
    Less = 3,
    EqualTo = 4,
    NotEqualTo = 5,
}

/// <summary>Which transitions may cut into a transition that is under way.</summary>
public enum InterruptionRule
{
    None = 0,
    /// <summary>The transitions out of the state it leaves.</summary>
    Source = 1,
    /// <summary>The transitions out of the state it goes to.</summary>
    Destination = 2,
    /// <summary>Those of the state it leaves, then those of the state it goes to.</summary>
    Both = 3,
}

/// <summary>
/// A state machine's definition, read from a controller file (see <see cref="MotionGraphFile"/>): parameters,
/// and layers of states and transitions. Plain data shared by every <see cref="MotionStateMachine"/> that uses it.
/// </summary>
public sealed class MotionGraph
{
    public sealed class Parameter
    {
        public required string name;
        public ParameterKind kind;
        public float defaultValue;
    }

    public sealed class BlendEntry
    {
        public required MotionClip clip;
        public float threshold;
    }

    public sealed class State
    {
        public required string name;
        /// <summary>The clip of a plain state; null for a blend.</summary>
        public MotionClip? clip;
        /// <summary>The clips of a 1D blend by <see cref="blendParameter"/>, by rising threshold.</summary>
        public BlendEntry[] blend = [];
        public int blendParameter = -1;
        public float speed = 1f;
        public bool loop;
        /// <summary>Transitions out of this state, in the order they are tried.</summary>
        public Transition[] transitions = [];
    }

    public sealed class Condition
    {
        public int parameter;
        public ConditionTest test;
        public float value;
    }

    public sealed class Transition
    {
        /// <summary>The state it starts from; -1 for the any-state.</summary>
        public int from = -1;
        public int to;
        public float duration;
        /// <summary>The normalised time of the source state at which it may fire; NaN for none.</summary>
        public float exitTime = float.NaN;
        /// <summary>Where (normalised) the destination starts.</summary>
        public float offset;
        public InterruptionRule interruption;
        /// <summary>For the any-state: whether it may fire while its destination plays already.</summary>
        public bool toSelf;
        public Condition[] conditions = [];

        public bool hasExitTime => !float.IsNaN(exitTime);
    }

    public sealed class Layer
    {
        public required string name;
        public float weight = 1f;
        public int defaultState;
        public State[] states = [];
        public Transition[] anyState = [];

        public int StateIndex(string name)
        {
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i].name == name)
                    return i;
            }
            return -1;
        }
    }

    public MotionGraph(string name, Parameter[] parameters, Layer[] layers)
    {
        this.name = name;
        this.parameters = parameters;
        this.layers = layers;
    }

    public string name { get; }
    public Parameter[] parameters { get; }
    public Layer[] layers { get; }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < parameters.Length; i++)
        {
            if (parameters[i].name == name)
                return i;
        }
        return -1;
    }

    /// <summary>Every clip the graph plays.</summary>
    public IEnumerable<MotionClip> clips =>
        layers.SelectMany(l => l.states).SelectMany(s => s.clip != null ? [s.clip] : s.blend.Select(b => b.clip)).Distinct();
}
