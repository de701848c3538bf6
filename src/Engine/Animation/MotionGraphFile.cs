/*
 * Builds a MotionGraph from the JSON text of a controller file and caches it by path. Load serves
 * the cache and calls Parse on a miss; Parse reads the parameters first, then each layer through
 * ReadLayer, which reads its states before its transitions. That order matters because names are
 * turned into array indices as they are met, and a name can only be found once its list is filled.
 * Each reader passes down a "where" string that grows with the nesting, so a fault can name its
 * exact place.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads controller files (JSON, described in docs/animation.md) into a <see cref="MotionGraph"/>, and keeps
/// what it read by package path. Faults throw <see cref="AnimationFileException"/> naming the file and the
/// place ("layers[0].transitions[2].when[0]"); a clip the file names that cannot be read fails the same way.
/// </summary>
public static class MotionGraphFile
{
    /// <summary>
    /// Read and written only under its own lock. Keys compare by ordinal, so paths that differ in
    /// case are separate entries.
    /// </summary>
    private static readonly Dictionary<string, MotionGraph> Loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the same graph object to each caller that asks for a path, so a change made to it
    /// through one caller shows up for the others.
    /// </summary>
    public static MotionGraph Load(string path)
    {
        // The lock is held through reading and parsing, clips included, so two threads asking for
        // one path cannot build two graphs.
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out MotionGraph? cached))
                return cached;
            byte[] bytes = Application.content.ReadBytes(path) ?? throw Fault(path, "missing from the package");
            MotionGraph graph = Parse(Encoding.UTF8.GetString(bytes), path);
            // Stored only after a successful parse: a file that faults leaves no entry, and the
            // next call tries it again.
            Loaded[path] = graph;
            return graph;
        }
    }

    /// <summary>
    /// Forgets the cached graphs. Those already handed out keep working, but a later Load of the
    /// same path builds a different object.
    /// </summary>
    internal static void Clear()
    {
        lock (Loaded)
            Loaded.Clear();
    }

    /// <summary>
    /// Parses without touching the cache. The origin appears in fault messages and supplies the
    /// graph's name when the file gives none: "actors/door.json" becomes "door".
    /// </summary>
    public static MotionGraph Parse(string text, string origin)
    {
        using (JsonDocument doc = ClipFile.OpenObject(text, origin, Fault))
        {
            JsonElement root = doc.RootElement;
            string name = Str(root, "name", origin, "name") ?? Path.GetFileNameWithoutExtension(origin);
            var parameters = new List<MotionGraph.Parameter>();
            if (root.TryGetProperty("parameters", out JsonElement ps))
            {
                if (ps.ValueKind != JsonValueKind.Array)
                    throw Fault(origin, "parameters: must be an array");
                int i = 0;
                foreach (JsonElement p in ps.EnumerateArray())
                {
                    string where = "parameters[" + i++ + "]";
                    // Str gives null for an element that is not an object, so such an entry fails
                    // here, before the TryGetProperty further down could throw on it.
                    string pname = Str(p, "name", origin, where + ".name") ?? throw Fault(origin, where + ": missing \"name\"");
                    if (parameters.Exists(x => x.name == pname))
                        throw Fault(origin, where + ": a second parameter named '" + pname + "'");
                    // A missing kind becomes the empty string and ends in the last arm, so the
                    // kind is required.
                    ParameterKind kind = (Str(p, "kind", origin, where + ".kind") ?? "") switch
                    {
                        "float" => ParameterKind.Float,
                        "int" => ParameterKind.Int,
                        "bool" => ParameterKind.Bool,
                        "trigger" => ParameterKind.Trigger,
                        var k => throw Fault(origin, where + ".kind: \"" + k + "\" is not float, int, bool or trigger"),
                    };
                    // Defaults are held as floats for all kinds: true is stored as 1, false as 0,
                    // and a parameter without a default starts at 0.
                    float value = 0f;
                    if (p.TryGetProperty("default", out JsonElement d))
                        value = d.ValueKind switch
                        {
                            JsonValueKind.True => 1f,
                            JsonValueKind.False => 0f,
                            _ => ClipFile.Number(d, origin, where + ".default"),
                        };
                    parameters.Add(new MotionGraph.Parameter { name = pname, kind = kind, defaultValue = value });
                }
            }
            if (!root.TryGetProperty("layers", out JsonElement ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
                throw Fault(origin, "missing \"layers\" (an array with at least one layer)");
            // The parameter list is complete by now. Conditions and blends store positions in it,
            // so its order must be the order of the array given to the graph.
            var layers = new List<MotionGraph.Layer>();
            int li = 0;
            foreach (JsonElement l in ls.EnumerateArray())
                layers.Add(ReadLayer(l, origin, "layers[" + li++ + "]", parameters));
            return new MotionGraph(name, parameters.ToArray(), layers.ToArray());
        }
    }

    /// <summary>
    /// Works in three steps: states, then the default state, then transitions. The last two look
    /// states up by name through layer.states, which must be set before them.
    /// </summary>
    private static MotionGraph.Layer ReadLayer(JsonElement l, string origin, string where, List<MotionGraph.Parameter> parameters)
    {
        if (l.ValueKind != JsonValueKind.Object)
            throw Fault(origin, where + ": a layer is an object with \"states\"");
        var layer = new MotionGraph.Layer
        {
            name = Str(l, "name", origin, where + ".name") ?? "Layer",
            weight = l.TryGetProperty("weight", out JsonElement w) ? ClipFile.Number(w, origin, where + ".weight") : 1f,
        };
        if (!l.TryGetProperty("states", out JsonElement ss) || ss.ValueKind != JsonValueKind.Array || ss.GetArrayLength() == 0)
            throw Fault(origin, where + ": missing \"states\" (an array with at least one state)");
        var states = new List<MotionGraph.State>();
        int si = 0;
        foreach (JsonElement s in ss.EnumerateArray())
        {
            MotionGraph.State state = ReadState(s, origin, where + ".states[" + si++ + "]", parameters);
            // The counter has already moved on, so si - 1 is the index of the state just read.
            if (states.Exists(x => x.name == state.name))
                throw Fault(origin, where + ".states[" + (si - 1) + "]: a second state named '" + state.name + "'");
            states.Add(state);
        }
        layer.states = states.ToArray();
        string? initial = Str(l, "default", origin, where + ".default");
        // With no default given, the first state is used, which exists because an empty "states"
        // array was refused above. An unknown name gives -1 and faults below.
        layer.defaultState = initial == null ? 0 : layer.StateIndex(initial);
        if (layer.defaultState < 0)
            throw Fault(origin, where + ".default: no state named '" + initial + "'");

        var any = new List<MotionGraph.Transition>();
        // One list per state, at the state's own index. Transitions are sorted into these or into
        // the any-state list while keeping file order, which is the order they are tried in.
        var byState = states.Select(_ => new List<MotionGraph.Transition>()).ToArray();
        if (l.TryGetProperty("transitions", out JsonElement ts))
        {
            if (ts.ValueKind != JsonValueKind.Array)
                throw Fault(origin, where + ".transitions: must be an array");
            int ti = 0;
            foreach (JsonElement t in ts.EnumerateArray())
            {
                MotionGraph.Transition transition = ReadTransition(t, origin, where + ".transitions[" + ti++ + "]", layer, parameters);
                (transition.from < 0 ? any : byState[transition.from]).Add(transition);
            }
        }
        layer.anyState = any.ToArray();
        for (int i = 0; i < states.Count; i++)
            states[i].transitions = byState[i].ToArray();
        return layer;
    }

    /// <summary>
    /// Reads a state that plays either one clip or a blend. When both are present "clip" wins and
    /// "blend" is not looked at, not even for faults.
    /// </summary>
    private static MotionGraph.State ReadState(JsonElement s, string origin, string where, List<MotionGraph.Parameter> parameters)
    {
        if (s.ValueKind != JsonValueKind.Object)
            throw Fault(origin, where + ": a state is an object with \"name\" and \"clip\" or \"blend\"");
        var state = new MotionGraph.State
        {
            name = Str(s, "name", origin, where + ".name") ?? throw Fault(origin, where + ": missing \"name\""),
            speed = s.TryGetProperty("speed", out JsonElement sp) ? ClipFile.Number(sp, origin, where + ".speed") : 1f,
        };
        string? clip = Str(s, "clip", origin, where + ".clip");
        if (clip != null)
            state.clip = LoadClip(clip, origin, where + ".clip");
        else if (s.TryGetProperty("blend", out JsonElement b))
        {
            if (b.ValueKind != JsonValueKind.Object)
                throw Fault(origin, where + ".blend: an object with \"parameter\" and \"clips\"");
            string parameter = Str(b, "parameter", origin, where + ".blend.parameter") ?? throw Fault(origin, where + ".blend: missing \"parameter\"");
            // FindIndex gives -1 for an unknown name, and the test below checks that before it
            // indexes the list. Bools and triggers are refused as blend parameters.
            state.blendParameter = parameters.FindIndex(p => p.name == parameter);
            if (state.blendParameter < 0 || parameters[state.blendParameter].kind is not (ParameterKind.Float or ParameterKind.Int))
                throw Fault(origin, where + ".blend.parameter: '" + parameter + "' is not a float or int parameter");
            if (!b.TryGetProperty("clips", out JsonElement cs) || cs.ValueKind != JsonValueKind.Array || cs.GetArrayLength() == 0)
                throw Fault(origin, where + ".blend: missing \"clips\" (an array of { \"clip\", \"at\" })");
            var entries = new List<MotionGraph.BlendEntry>();
            int ci = 0;
            foreach (JsonElement c in cs.EnumerateArray())
            {
                string at = where + ".blend.clips[" + ci++ + "]";
                string reference = Str(c, "clip", origin, at + ".clip") ?? throw Fault(origin, at + ": missing \"clip\"");
                if (!c.TryGetProperty("at", out JsonElement threshold))
                    throw Fault(origin, at + ": missing \"at\" (the parameter's value where this clip plays alone)");
                float th = ClipFile.Number(threshold, origin, at + ".at");
                // Thresholds must rise strictly: 0, 0.5, 1 is accepted, while 0, 0.5, 0.5 faults
                // at the third entry. This keeps the entries sorted and leaves no two clips at one
                // value.
                if (entries.Count > 0 && th <= entries[^1].threshold)
                    throw Fault(origin, at + ".at: thresholds must rise (" + th + " after " + entries[^1].threshold + ")");
                entries.Add(new MotionGraph.BlendEntry { clip = LoadClip(reference, origin, at + ".clip"), threshold = th });
            }
            state.blend = entries.ToArray();
        }
        else
            throw Fault(origin, where + ": a state needs a \"clip\" or a \"blend\"");
        // Without a "loop" field the state follows its clip's wrap mode, where ping-pong counts as
        // looping too. A blend follows its first clip, which exists because an empty "clips" array
        // was refused.
        bool clipLoops = state.clip?.isLooping ?? state.blend[0].clip.isLooping;
        state.loop = s.TryGetProperty("loop", out JsonElement loop) ? loop.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(origin, where + ".loop: must be true or false"),
        } : clipLoops;
        return state;
    }

    /// <summary>
    /// Resolves both state names to indices in the layer, so layer.states must be filled before the
    /// call. Conditions are resolved against the parameter list in the same way.
    /// </summary>
    private static MotionGraph.Transition ReadTransition(JsonElement t, string origin, string where, MotionGraph.Layer layer, List<MotionGraph.Parameter> parameters)
    {
        if (t.ValueKind != JsonValueKind.Object)
            throw Fault(origin, where + ": a transition is an object with \"from\", \"to\" and \"when\" or \"exitTime\"");
        string from = Str(t, "from", origin, where + ".from") ?? throw Fault(origin, where + ": missing \"from\" (a state, or \"any\")");
        string to = Str(t, "to", origin, where + ".to") ?? throw Fault(origin, where + ": missing \"to\"");
        var transition = new MotionGraph.Transition
        {
            from = from == "any" ? -1 : layer.StateIndex(from),
            to = layer.StateIndex(to),
            duration = t.TryGetProperty("duration", out JsonElement d) ? ClipFile.Number(d, origin, where + ".duration") : 0.25f,
            exitTime = t.TryGetProperty("exitTime", out JsonElement e) ? ClipFile.Number(e, origin, where + ".exitTime") : float.NaN,
            offset = t.TryGetProperty("offset", out JsonElement o) ? ClipFile.Number(o, origin, where + ".offset") : 0f,
            toSelf = t.TryGetProperty("toSelf", out JsonElement self) && self.ValueKind == JsonValueKind.True,
            interruption = (Str(t, "interruption", origin, where + ".interruption") ?? "none") switch
            {
                "none" => InterruptionRule.None,
                "source" => InterruptionRule.Source,
                "destination" => InterruptionRule.Destination,
                "both" => InterruptionRule.Both,
                var r => throw Fault(origin, where + ".interruption: \"" + r + "\" is not none, source, destination or both"),
            },
        };
        // -1 stands both for the any-state and for a name not found, so the text has to be checked
        // as well to tell them apart.
        if (from != "any" && transition.from < 0)
            throw Fault(origin, where + ".from: no state named '" + from + "'");
        if (transition.to < 0)
            throw Fault(origin, where + ".to: no state named '" + to + "'");
        if (transition.duration < 0f)
            throw Fault(origin, where + ".duration: must be 0 or more");
        var conditions = new List<MotionGraph.Condition>();
        if (t.TryGetProperty("when", out JsonElement when))
        {
            if (when.ValueKind != JsonValueKind.Array)
                throw Fault(origin, where + ".when: an array of conditions such as [\"speed\", \">\", 0.1] or [\"attack\"]");
            int ci = 0;
            foreach (JsonElement c in when.EnumerateArray())
                conditions.Add(ReadCondition(c, origin, where + ".when[" + ci++ + "]", parameters));
        }
        transition.conditions = conditions.ToArray();
        // An empty "when" array counts as no conditions. Without an exit time either, nothing
        // would say when the transition may fire.
        if (conditions.Count == 0 && !transition.hasExitTime)
            throw Fault(origin, where + ": a transition needs conditions (\"when\") or an \"exitTime\"");
        return transition;
    }

    /// <summary>
    /// Accepts the short form ["attack"] for bools and triggers, and the three-part form ["speed",
    /// "&gt;", 0.1] for all kinds, with the operators limited by the kind.
    /// </summary>
    private static MotionGraph.Condition ReadCondition(JsonElement c, string origin, string where, List<MotionGraph.Parameter> parameters)
    {
        // Anything but an array counts as length 0, so the length test fails first and c[0] is
        // read only when it exists.
        int n = c.ValueKind == JsonValueKind.Array ? c.GetArrayLength() : 0;
        if (n is not (1 or 3) || c[0].ValueKind != JsonValueKind.String)
            throw Fault(origin, where + ": a condition is [\"parameter\"] or [\"parameter\", \"op\", value] with op >, <, == or !=");
        string name = c[0].GetString()!;
        int index = parameters.FindIndex(p => p.name == name);
        if (index < 0)
            throw Fault(origin, where + ": the parameter '" + name + "' is not declared");
        ParameterKind kind = parameters[index].kind;
        if (n == 1)
        {
            if (kind is not (ParameterKind.Bool or ParameterKind.Trigger))
                throw Fault(origin, where + ": '" + name + "' is a " + kind.ToString().ToLowerInvariant() + " parameter: compare it with >, <, == or !=");
            return new MotionGraph.Condition { parameter = index, test = ConditionTest.IsSet };
        }
        // An operator that is not a string becomes empty and is refused by the checks below like
        // an unknown one.
        string op = c[1].ValueKind == JsonValueKind.String ? c[1].GetString()! : "";
        JsonElement v = c[2];
        float value = v.ValueKind switch
        {
            JsonValueKind.True => 1f,
            JsonValueKind.False => 0f,
            _ => ClipFile.Number(v, origin, where + "[2]"),
        };
        if (kind is ParameterKind.Bool or ParameterKind.Trigger)
        {
            if (op is not ("==" or "!="))
                throw Fault(origin, where + ": a bool or trigger is compared with == or != only");
            // Folds operator and value into a set or not-set test. == true and != false both give
            // IsSet; == false and != true both give IsNotSet. A number counts as true unless it is
            // 0.
            bool wantSet = (op == "==") == (value != 0f);
            return new MotionGraph.Condition { parameter = index, test = wantSet ? ConditionTest.IsSet : ConditionTest.IsNotSet };
        }
        ConditionTest test = op switch
        {
            ">" => ConditionTest.Greater,
            "<" => ConditionTest.Less,
            "==" => ConditionTest.EqualTo,
            "!=" => ConditionTest.NotEqualTo,
            _ => throw Fault(origin, where + "[1]: \"" + op + "\" is not >, <, == or !="),
        };
        return new MotionGraph.Condition { parameter = index, test = test, value = value };
    }

    /// <summary>
    /// Rethrows a clip's FormatException as a fault of the controller file, so the message names
    /// the place that refers to the clip as well as the clip's own problem. Other exceptions pass
    /// through unchanged.
    /// </summary>
    private static MotionClip LoadClip(string reference, string origin, string where)
    {
        try
        {
            return ClipLibrary.Load(reference);
        }
        catch (FormatException e)
        {
            throw Fault(origin, where + ": " + e.Message);
        }
    }

    /// <summary>
    /// Returns null when the field is absent or the parent is not an object, leaving the caller to
    /// pick a default or fault. A field that is present must be a string: a JSON null faults too.
    /// </summary>
    private static string? Str(JsonElement parent, string field, string origin, string where)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(field, out JsonElement e))
            return null;
        if (e.ValueKind != JsonValueKind.String)
            throw Fault(origin, where + ": must be a string");
        return e.GetString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions and
    /// Parse can hand it to ClipFile.OpenObject as a delegate.
    /// </summary>
    private static AnimationFileException Fault(string origin, string what) => new("controller file " + origin + ": " + what);
}
