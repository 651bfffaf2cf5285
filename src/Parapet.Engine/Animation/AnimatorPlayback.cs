/*
 * Runs a CompiledGraph: Update moves time and picks transitions, and Evaluate turns the resulting
 * layer states into a pose, so a frame calls Update first and Evaluate after it. Both work on one
 * LayerPlayback per layer, where -1 in State or From means none. Within a layer the path is
 * FindTransition, Take, Enter, then FireEvents as time advances. Parameter values are shared by
 * the layers, so a trigger consumed by one layer is already cleared when the next looks in the
 * same Update.
 */
using System.Numerics;

namespace Parapet.Engine.Animation;

/// <summary>Receives the clip events an animator passes, by the index of the method name in the graph.</summary>
internal interface IClipEventSink
{
    /// <summary>
    /// Called synchronously in the middle of Update, once for each event passed and again for each
    /// loop that passes it.
    /// </summary>
    void OnClipEvent(int method);
}

/// <summary>
/// The running side of an animator, free of scene objects: parameter values, the state and time of
/// each layer, cross-fades, clip events, and the blended pose of the graph's bones. An update
/// allocates nothing.
/// </summary>
internal sealed class AnimatorPlayback
{
    // A frame longer than a few loops of a clip fires each event this many times at most.
    private const int MaxEventLoopsPerUpdate = 4;

    // Just below zero, so events placed at the very start of a clip fire when the state starts.
    private const double BeforeStart = -1e-9;

    /// <summary>
    /// Every parameter kind is held as a float, indexed as in CompiledGraph.ParameterNames; for a
    /// bool or trigger, any value but 0 counts as true.
    /// </summary>
    private readonly float[] values;
    private readonly LayerPlayback[] layers;
    private readonly Vector3[] pos;
    private readonly Quaternion[] rot;
    /// <summary>
    /// Scratch A takes the current state's pose and then the cross-faded result; scratch B takes
    /// the state being faded out. Both are refilled from the pose so far before they are sampled
    /// into.
    /// </summary>
    private readonly Vector3[] scratchPosA;
    private readonly Quaternion[] scratchRotA;
    private readonly Vector3[] scratchPosB;
    private readonly Quaternion[] scratchRotB;

    public AnimatorPlayback(CompiledGraph graph)
    {
        Graph = graph;
        values = new float[graph.ParameterNames.Length];
        layers = new LayerPlayback[graph.Layers.Length];
        LayerWeights = new float[graph.Layers.Length];
        int bones = graph.BoneNames.Length;
        BindPositions = new Vector3[bones];
        BindRotations = new Quaternion[bones];
        // A new array holds all-zero quaternions, which are not rotations; identity leaves a bone
        // unrotated until its bind pose is set.
        Array.Fill(BindRotations, Quaternion.Identity);
        pos = new Vector3[bones];
        rot = new Quaternion[bones];
        scratchPosA = new Vector3[bones];
        scratchRotA = new Quaternion[bones];
        scratchPosB = new Vector3[bones];
        scratchRotB = new Quaternion[bones];
        for (int l = 0; l < layers.Length; l++)
        {
            layers[l] = new LayerPlayback();
        }

        // Comes last because it needs the layer objects and weights allocated above. The pose
        // arrays stay zeroed until the first Evaluate.
        Reset();
    }

    public CompiledGraph Graph { get; }

    /// <summary>The rest pose of each bone, used where no clip says otherwise.</summary>
    public Vector3[] BindPositions { get; }

    public Quaternion[] BindRotations { get; }

    /// <summary>Current weight of each layer (the first one is always applied in full).</summary>
    public float[] LayerWeights { get; }

    /// <summary>The blended pose written by <see cref="Evaluate"/>.</summary>
    public ReadOnlySpan<Vector3> Positions => pos;

    public ReadOnlySpan<Quaternion> Rotations => rot;

    public int LayerCount => layers.Length;

    /// <summary>Parameters back to their defaults, every layer back to the start of its default state.</summary>
    public void Reset()
    {
        Array.Copy(Graph.ParameterDefaults, values, values.Length);
        for (int l = 0; l < layers.Length; l++)
        {
            LayerWeights[l] = Graph.Layers[l].Weight;
            // Enter leaves From alone, so a running cross-fade has to be dropped here or it would
            // go on into the default state.
            layers[l].From = -1;
            Enter(l, Graph.Layers[l].DefaultState);
        }
    }

    public float GetValue(int parameter) => values[parameter];

    /// <summary>
    /// Stores the value as given, without rounding or a kind check. The -1 that FindParameter
    /// returns for an unknown name is not a valid index here.
    /// </summary>
    public void SetValue(int parameter, float value) => values[parameter] = value;

    public int FindParameter(string name) => Graph.ParameterIndex.TryGetValue(name, out int p) ? p : -1;

    /// <summary>Advances every layer by <paramref name="seconds"/> of animator time (speed already applied).</summary>
    public void Update(float seconds, IClipEventSink? events)
    {
        // Negative and NaN times fail the comparison and become 0, so time never runs backwards;
        // transitions are still checked on such an update.
        double dt = seconds > 0f ? seconds : 0.0;
        for (int l = 0; l < layers.Length; l++)
        {
            UpdateLayer(l, dt, events);
        }
    }

    /// <summary>Blends the layers' clips into <see cref="Positions"/> and <see cref="Rotations"/>.</summary>
    public void Evaluate()
    {
        // The bind pose is the base of the first layer, so a bone that no sampled clip moves ends
        // up at rest.
        Array.Copy(BindPositions, pos, pos.Length);
        Array.Copy(BindRotations, rot, rot.Length);
        for (int l = 0; l < layers.Length; l++)
        {
            LayerPlayback layer = layers[l];
            float weight = l == 0 ? 1f : LayerWeights[l];
            if (layer.State < 0 || weight <= 0f)
            {
                continue;
            }

            CompiledState[] states = Graph.Layers[l].States;
            // Sampling starts from the pose of the layers below, so bones this layer's clip does
            // not move keep that pose through the blend.
            Array.Copy(pos, scratchPosA, pos.Length);
            Array.Copy(rot, scratchRotA, rot.Length);
            Sample(states[layer.State], layer.Time, layer.Mirror, scratchPosA, scratchRotA);
            if (layer.From >= 0)
            {
                Array.Copy(pos, scratchPosB, pos.Length);
                Array.Copy(rot, scratchRotB, rot.Length);
                Sample(states[layer.From], layer.FromTime, layer.FromMirror, scratchPosB, scratchRotB);
                // With a 0.2 s blend and 0.05 s elapsed this is 0.25: a quarter of the new state
                // over three quarters of the old one.
                float into = layer.BlendDuration > 0f ? Math.Clamp(layer.BlendElapsed / layer.BlendDuration, 0f, 1f) : 1f;
                Mix(scratchPosB, scratchRotB, scratchPosA, scratchRotA, into, scratchPosA, scratchRotA);
            }

            if (weight >= 1f)
            {
                Array.Copy(scratchPosA, pos, pos.Length);
                Array.Copy(scratchRotA, rot, rot.Length);
            }
            else
            {
                Mix(pos, rot, scratchPosA, scratchRotA, weight, pos, rot);
            }
        }
    }

    public string StateName(int layer) => StateOf(layer)?.Name ?? string.Empty;

    public string ClipName(int layer) => StateOf(layer)?.ClipName ?? string.Empty;

    public bool IsInTransition(int layer) => layers[layer].From >= 0;

    /// <summary>Time in the current state in clip lengths (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime(int layer)
    {
        CompiledState? s = StateOf(layer);
        return s is null ? 0f : (float)(layers[layer].Time / StateLength(s));
    }

    /// <summary>Jumps a layer straight into a state (no blend); false when the layer has no such state.</summary>
    public bool Play(int layer, string state)
    {
        // Names are compared exactly and the first match wins. Playing the state already active
        // restarts it, and events at its very start fire again on the next Update.
        CompiledState[] states = Graph.Layers[layer].States;
        for (int s = 0; s < states.Length; s++)
        {
            if (states[s].Name == state)
            {
                layers[layer].From = -1;
                Enter(layer, s);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A state without a clip counts as one second long, so its exit time and normalized time are
    /// measured in seconds of state time.
    /// </summary>
    private static double StateLength(CompiledState state) => state.Clip?.Length ?? 1.0;

    /// <summary>
    /// The output may be the same array as an input, as both callers do, because each element is
    /// read before it is written and no other index is touched. Quaternion.Lerp takes the shorter
    /// way round and normalizes its result.
    /// </summary>
    private static void Mix(Vector3[] fromPos, Quaternion[] fromRot, Vector3[] toPos, Quaternion[] toRot, float t,
        Vector3[] outPos, Quaternion[] outRot)
    {
        for (int i = 0; i < outPos.Length; i++)
        {
            outPos[i] = Vector3.Lerp(fromPos[i], toPos[i], t);
            outRot[i] = Quaternion.Lerp(fromRot[i], toRot[i], t);
        }
    }

    private CompiledState? StateOf(int layer)
    {
        int s = layers[layer].State;
        return s < 0 ? null : Graph.Layers[layer].States[s];
    }

    /// <summary>
    /// State may be -1 for a layer without states; the layer is then skipped by Update and
    /// Evaluate. Mirroring is decided here and kept, so changing the parameter later has no effect
    /// until a state is entered again.
    /// </summary>
    private void Enter(int layer, int state)
    {
        LayerPlayback p = layers[layer];
        p.State = state;
        p.Time = 0;
        p.EventCursor = BeforeStart;
        p.Mirror = state >= 0 && MirrorOn(Graph.Layers[layer].States[state]);
    }

    /// <summary>
    /// The parameter flips the authored setting: a state marked as mirrored whose parameter is also
    /// true plays unmirrored.
    /// </summary>
    private bool MirrorOn(CompiledState state)
        => state.Mirror ^ (state.MirrorParameter >= 0 && values[state.MirrorParameter] != 0f);

    private void UpdateLayer(int l, double dt, IClipEventSink? events)
    {
        LayerPlayback p = layers[l];
        if (p.State < 0)
        {
            return;
        }

        CompiledLayer layer = Graph.Layers[l];

        // A cross-fade runs to its end before the layer looks for the next transition; triggers
        // set meanwhile stay set and are taken afterwards.
        if (p.From < 0)
        {
            // Exit times are tested against the time reached by the previous update, before this
            // step is added.
            CompiledTransition? t = FindTransition(layer, p);
            if (t is not null)
            {
                Take(l, t);
            }
        }

        // Read after Take, so a state entered just now already advances by this whole step, and so
        // does its blend.
        CompiledState current = layer.States[p.State];
        p.Time += dt * current.Speed;
        FireEvents(current, ref p.EventCursor, p.Time, events);

        if (p.From >= 0)
        {
            CompiledState from = layer.States[p.From];
            // The outgoing state keeps playing at its own speed and firing its own events until
            // the fade ends. The fade itself counts unscaled dt, whatever the speeds of the two
            // states.
            p.FromTime += dt * from.Speed;
            FireEvents(from, ref p.FromEventCursor, p.FromTime, events);
            p.BlendElapsed += (float)dt;
            if (p.BlendElapsed >= p.BlendDuration)
            {
                p.From = -1;
            }
        }
    }

    private CompiledTransition? FindTransition(CompiledLayer layer, LayerPlayback p)
    {
        foreach (CompiledTransition t in layer.AnyState)
        {
            // Without the self check, an any-state transition whose condition stays true would
            // restart its own destination each time the layer looked for a transition.
            if ((t.Destination != p.State || t.CanTransitionToSelf) && Holds(t, layer.States[p.State], p))
            {
                return t;
            }
        }

        foreach (CompiledTransition t in layer.States[p.State].Transitions)
        {
            if (Holds(t, layer.States[p.State], p))
            {
                return t;
            }
        }

        return null;
    }

    private bool Holds(CompiledTransition t, CompiledState from, LayerPlayback p)
    {
        // Time is not wrapped at the loop, so an exit time of 1.5 on a 2 s clip is reached at 3 s.
        // All conditions below must hold as well; with none, the exit time alone decides.
        if (t.HasExitTime && p.Time / StateLength(from) < t.ExitTime)
        {
            return false;
        }

        foreach (CompiledCondition c in t.Conditions)
        {
            float v = values[c.Parameter];
            // Equality drops the fraction of both sides, so 2.7 equals 2. The last arm is
            // NotEqualTo.
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.EqualTo => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(int l, CompiledTransition t)
    {
        // Clears every trigger the transition tests, so one set of the trigger fires one
        // transition.
        foreach (int trigger in t.Triggers)
        {
            values[trigger] = 0f;
        }

        LayerPlayback p = layers[l];
        if (t.BlendDuration > 0f)
        {
            // The outgoing side must be saved before Enter overwrites State, Time, Mirror and
            // EventCursor. Its fields are separate, so a state can also fade into a fresh start of
            // itself.
            p.From = p.State;
            p.FromTime = p.Time;
            p.FromMirror = p.Mirror;
            p.FromEventCursor = p.EventCursor;
            p.BlendElapsed = 0f;
            p.BlendDuration = t.BlendDuration;
        }
        else
        {
            p.From = -1;
        }

        Enter(l, t.Destination);
    }

    /// <summary>
    /// Fires the events in the interval after cursor up to and including now, so consecutive
    /// updates neither skip nor repeat one at the border. At speed 0 the time does not pass the
    /// cursor and nothing fires.
    /// </summary>
    private static void FireEvents(CompiledState state, ref double cursor, double now, IClipEventSink? sink)
    {
        CompiledClip? clip = state.Clip;
        if (clip is null || clip.Events.Length == 0 || now <= cursor)
        {
            return;
        }

        double from = cursor;
        // Moved before any event is sent, so if a handler calls Play, the cursor reset by Enter is
        // not overwritten. It also moves without a sink, so events passed meanwhile are not
        // delivered later.
        cursor = now;
        if (sink is null)
        {
            return;
        }

        double length = clip.Length;
        long firstLoop = 0;
        long lastLoop = 0;
        if (clip.Loop)
        {
            firstLoop = (long)Math.Floor(from / length);
            lastLoop = (long)Math.Floor(now / length);
            // For a 1 s looping clip going from 0.5 to 10.2, the loops are 0 to 10, and the limit
            // keeps 7 to 10.
            firstLoop = Math.Max(firstLoop, lastLoop - MaxEventLoopsPerUpdate + 1);
        }

        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            foreach (CompiledEvent e in clip.Events)
            {
                double at = (loop * length) + e.Time;
                // Event times are offset by whole loops: an event at 0.3 in a 1 s clip lies at 2.3
                // in loop 2.
                if (at > from && at <= now)
                {
                    sink.OnClipEvent(e.Method);
                }
            }
        }
    }

    /// <summary>
    /// Writes just the bones and channels the clip has keys for and leaves the rest of the output
    /// as the caller filled it. Without a clip the output stays unchanged.
    /// </summary>
    private void Sample(CompiledState state, double time, bool mirror, Vector3[] outPos, Quaternion[] outRot)
    {
        CompiledClip? clip = state.Clip;
        if (clip is null)
        {
            return;
        }

        float length = clip.Length;
        // A looping clip wraps, so 2.5 s into a 1 s clip samples 0.5; a one-shot clip stays at its
        // end.
        float t = clip.Loop ? (float)(time % length) : (float)Math.Min(time, length);
        int[] mirrorOf = Graph.MirrorOf;
        foreach (CompiledTrack track in clip.Tracks)
        {
            int bone = mirror ? mirrorOf[track.Bone] : track.Bone;
            BoneCurve curve = track.Curve;
            if (curve.HasRotation)
            {
                Quaternion q = curve.SampleRotation(t, length, clip.Loop);
                // Reflects across the plane x = 0, matching the negated X of positions below. The
                // result goes to the twin bone; a centre bone is its own twin and is reflected in
                // place.
                outRot[bone] = mirror ? new Quaternion(q.X, -q.Y, -q.Z, q.W) : q;
            }

            if (curve.HasPosition)
            {
                Vector3 v = curve.SamplePosition(t, length, clip.Loop);
                outPos[bone] = mirror ? new Vector3(-v.X, v.Y, v.Z) : v;
            }
        }
    }

    private sealed class LayerPlayback
    {
        public int State = -1;
        public double Time;
        public double EventCursor;
        public bool Mirror;

        /// <summary>
        /// The From fields have meaning while From is 0 or more, that is, during a cross-fade;
        /// ending a fade resets just this index.
        /// </summary>
        public int From = -1;
        public double FromTime;
        public double FromEventCursor;
        public bool FromMirror;
        public float BlendElapsed;
        public float BlendDuration;
    }
}
