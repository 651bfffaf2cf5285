/*
 * Turns an authored AnimatorGraph into the index-based form that AnimatorPlayback runs. The
 * constructor works in an order later steps depend on: parameters, then clips with their bones and
 * events, then mirror twins, and last the layers, whose states and transitions look up parameters
 * and compiled clips. Bones and event names are numbered over the whole graph, state indices
 * within their layer. Curves, clip length and looping are still read from the source clips, not
 * copied.
 */
namespace Parapet.Engine.Animation;

/// <summary>
/// A graph flattened into arrays of indices: parameters, bones, clips and transitions are looked
/// up by number while animators run, so an update neither searches by name nor allocates. Faults
/// in the authored graph are logged here once, and the faulty part is left out.
/// </summary>
internal sealed class CompiledGraph
{
    /// <summary>
    /// The two version numbers are stored as given and not interpreted here.
    /// </summary>
    public CompiledGraph(AnimatorGraph graph, int graphVersion, int clipVersion)
    {
        Name = graph.Name;
        GraphVersion = graphVersion;
        ClipVersion = clipVersion;

        int pc = graph.Parameters.Count;
        ParameterNames = new string[pc];
        ParameterKinds = new AnimatorParameterKind[pc];
        ParameterDefaults = new float[pc];
        for (int i = 0; i < pc; i++)
        {
            AnimatorParameter p = graph.Parameters[i];
            ParameterNames[i] = p.Name;
            ParameterKinds[i] = p.Kind;
            // Bool, int and trigger defaults become whole numbers; halves round to the even
            // neighbour, so 2.5 becomes 2.
            ParameterDefaults[i] = p.Kind == AnimatorParameterKind.Float ? p.DefaultValue : MathF.Round(p.DefaultValue);
            // If two parameters share a name, both keep a slot but the name leads to the later
            // one.
            ParameterIndex[p.Name] = i;
        }

        var bones = new List<string>();
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var events = new List<string>();
        var clipMap = new Dictionary<AnimationClip, CompiledClip>();
        foreach (AnimatorLayer layer in graph.Layers)
        {
            foreach (AnimatorState state in layer.States)
            {
                // A clip used by several states, in whatever layer, is compiled once and shared.
                if (state.Clip is not null && !clipMap.ContainsKey(state.Clip))
                {
                    clipMap[state.Clip] = CompileClip(state.Clip, bones, boneIndex, events);
                }
            }
        }

        // Mirrored playback writes a left bone's motion to its right twin, so both must be known.
        int animated = bones.Count;
        // The count is taken before the loop because the loop appends to bones. The added twins
        // need no visit, since the twin of a twin is the bone that brought it in.
        for (int i = 0; i < animated; i++)
        {
            string twin = MirrorName(bones[i]);
            if (twin != bones[i] && !boneIndex.ContainsKey(twin))
            {
                boneIndex[twin] = bones.Count;
                bones.Add(twin);
            }
        }

        BoneNames = [.. bones];
        MirrorOf = new int[BoneNames.Length];
        BoneHasPosition = new bool[BoneNames.Length];
        for (int i = 0; i < BoneNames.Length; i++)
        {
            // The lookup cannot miss: the loop above gave an index to the twin of each animated
            // bone, and MirrorName applied twice gives back the first name.
            MirrorOf[i] = boneIndex[MirrorName(BoneNames[i])];
        }

        foreach (CompiledClip clip in clipMap.Values)
        {
            foreach (CompiledTrack track in clip.Tracks)
            {
                if (track.Curve.HasPosition)
                {
                    BoneHasPosition[track.Bone] = true;
                    // Mirrored playback writes the position to the twin, so the twin is marked as
                    // well, whether or not a state plays the clip mirrored.
                    BoneHasPosition[MirrorOf[track.Bone]] = true;
                }
            }
        }

        EventNames = [.. events];
        Layers = new CompiledLayer[graph.Layers.Count];
        for (int l = 0; l < Layers.Length; l++)
        {
            // Must follow the clip and parameter steps, because CompileLayer reads clipMap,
            // ParameterIndex and ParameterKinds.
            Layers[l] = CompileLayer(graph.Layers[l], l, clipMap);
        }
    }

    public string Name { get; }

    public int GraphVersion { get; }

    public int ClipVersion { get; }

    public string[] ParameterNames { get; }

    public AnimatorParameterKind[] ParameterKinds { get; }

    public float[] ParameterDefaults { get; }

    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    /// <summary>Every bone any clip moves, and the mirror twins of those.</summary>
    public string[] BoneNames { get; }

    /// <summary>The twin of each bone for mirrored playback (itself for a centre bone).</summary>
    public int[] MirrorOf { get; }

    /// <summary>Bones whose position some clip animates; the others keep their position.</summary>
    public bool[] BoneHasPosition { get; }

    /// <summary>Distinct method names of all clip events.</summary>
    public string[] EventNames { get; }

    public CompiledLayer[] Layers { get; }

    /// <summary>
    /// Swaps a leading "Left" or "Right", case-sensitively: "LeftHand" gives "RightHand" and back.
    /// A name with the side elsewhere, such as "HandLeft", is returned unchanged and so counts as a
    /// centre bone. The numbers 4 and 5 are the lengths of the prefixes.
    /// </summary>
    internal static string MirrorName(string bone)
    {
        if (bone.StartsWith("Left", StringComparison.Ordinal))
        {
            return string.Concat("Right", bone.AsSpan(4));
        }

        if (bone.StartsWith("Right", StringComparison.Ordinal))
        {
            return string.Concat("Left", bone.AsSpan(5));
        }

        return bone;
    }

    /// <summary>
    /// Adds to the shared bone and event lists, so the same name gets the same index in each clip.
    /// Indices follow first appearance; entries are appended and not reordered, since tracks
    /// already hold the earlier indices.
    /// </summary>
    private static CompiledClip CompileClip(AnimationClip clip, List<string> bones, Dictionary<string, int> boneIndex,
        List<string> events)
    {
        var tracks = new CompiledTrack[clip.Curves.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            BoneCurve curve = clip.Curves[i];
            if (!boneIndex.TryGetValue(curve.Bone, out int b))
            {
                b = bones.Count;
                boneIndex[curve.Bone] = b;
                bones.Add(curve.Bone);
            }

            // Keeps a reference to the authored curve, so sampling reads its keys directly.
            tracks[i] = new CompiledTrack(b, curve);
        }

        var clipEvents = new CompiledEvent[clip.Events.Count];
        for (int i = 0; i < clipEvents.Length; i++)
        {
            ClipEvent e = clip.Events[i];
            // Events that call the same method share one id, which is what the event sink
            // receives.
            int id = events.IndexOf(e.Method);
            if (id < 0)
            {
                id = events.Count;
                events.Add(e.Method);
            }

            clipEvents[i] = new CompiledEvent(e.Time, id);
        }

        return new CompiledClip(clip, tracks, clipEvents);
    }

    /// <summary>
    /// Builds the states first and their transitions in a second pass. State indices match the
    /// authored order, which IndexOf and the transition destinations rely on.
    /// </summary>
    private CompiledLayer CompileLayer(AnimatorLayer layer, int layerIndex, Dictionary<AnimationClip, CompiledClip> clips)
    {
        var states = new CompiledState[layer.States.Count];
        for (int s = 0; s < states.Length; s++)
        {
            AnimatorState state = layer.States[s];
            int mirrorParameter = -1;
            if (state.MirrorParameter is not null)
            {
                // A parameter that is unknown or not a bool is logged and leaves -1 here; the
                // state itself stays and follows its fixed Mirror setting.
                mirrorParameter = FindParameter(state.MirrorParameter, AnimatorParameterKind.Bool, $"state '{state.Name}'");
            }

            states[s] = new CompiledState(state.Name, state.Clip is null ? null : clips[state.Clip], state.Speed,
                state.Mirror, mirrorParameter);
        }

        for (int s = 0; s < states.Length; s++)
        {
            states[s].Transitions = CompileTransitions(layer, layer.States[s].Transitions, $"state '{layer.States[s].Name}'");
        }

        // Stays -1 for a layer without states, which playback takes as nothing to play. A layer
        // that has states ends up with a valid index, falling back to 0.
        int defaultState = layer.DefaultState is null ? -1 : IndexOf(layer, layer.DefaultState);
        if (states.Length > 0 && defaultState < 0)
        {
            Log.Warning($"Animator graph '{Name}': the default state of layer '{layer.Name}' is not one of its states; the first state is used.");
            defaultState = 0;
        }

        CompiledTransition[] any = CompileTransitions(layer, layer.AnyStateTransitions, "any state");
        // The first layer gets full weight whatever was authored, as playback applies it in full
        // anyway.
        return new CompiledLayer(layer.Name, layerIndex == 0 ? 1f : layer.Weight, states, defaultState, any);
    }

    /// <summary>
    /// Keeps the authored order, which is the order of priority: playback takes the first
    /// transition that holds. Each rejected transition is logged and dropped without affecting the
    /// others.
    /// </summary>
    private CompiledTransition[] CompileTransitions(AnimatorLayer layer, IReadOnlyList<AnimatorTransition> source, string from)
    {
        var list = new List<CompiledTransition>(source.Count);
        foreach (AnimatorTransition t in source)
        {
            string where = $"transition from {from} to '{t.Destination.Name}' in layer '{layer.Name}'";
            // State indices have meaning within one layer, so a destination in another layer
            // cannot be expressed.
            int destination = IndexOf(layer, t.Destination);
            if (destination < 0)
            {
                Log.Error($"Animator graph '{Name}': {where} leads out of its layer; it is left out.");
                continue;
            }

            // Playback would find such a transition true at once, leaving the source state as soon
            // as it was entered.
            if (t.Conditions.Count == 0 && t.ExitTime is null)
            {
                Log.Error($"Animator graph '{Name}': {where} has neither conditions nor an exit time; it is left out.");
                continue;
            }

            var conditions = new CompiledCondition[t.Conditions.Count];
            var triggers = new List<int>();
            bool valid = true;
            for (int c = 0; c < conditions.Length; c++)
            {
                AnimatorCondition condition = t.Conditions[c];
                int p = FindParameter(condition.Parameter, null, where);
                // One bad condition drops the whole transition; dropping just the condition would
                // let the transition fire more easily than authored.
                if (p < 0 || !ModeFits(ParameterKinds[p], condition.Mode))
                {
                    // With -1, FindParameter has already logged the fault, so a message is written
                    // here just for a wrong mode.
                    if (p >= 0)
                    {
                        Log.Error($"Animator graph '{Name}': {where} tests {ParameterKinds[p]} parameter '{condition.Parameter}' with {condition.Mode}; it is left out.");
                    }

                    valid = false;
                    break;
                }

                conditions[c] = new CompiledCondition(p, condition.Mode, condition.Threshold);
                // Each trigger is listed once even if several conditions test it; playback clears
                // this list when the transition is taken.
                if (ParameterKinds[p] == AnimatorParameterKind.Trigger && !triggers.Contains(p))
                {
                    triggers.Add(p);
                }
            }

            if (valid)
            {
                // A missing exit time is stored as -1. Authored ones are clamped to 0 or more, so
                // the sign tells them apart.
                list.Add(new CompiledTransition(destination, conditions, [.. triggers], t.ExitTime ?? -1f,
                    t.BlendDuration, t.CanTransitionToSelf));
            }
        }

        return [.. list];
    }

    /// <summary>
    /// Returns the parameter's index, or -1 after logging an unknown name or a wrong kind. A null
    /// kind accepts any, for callers that check the mode themselves; where names the user of the
    /// parameter in the message.
    /// </summary>
    private int FindParameter(string name, AnimatorParameterKind? kind, string where)
    {
        if (!ParameterIndex.TryGetValue(name, out int p))
        {
            Log.Error($"Animator graph '{Name}': {where} uses unknown parameter '{name}'; it is left out.");
            return -1;
        }

        if (kind is not null && ParameterKinds[p] != kind)
        {
            Log.Error($"Animator graph '{Name}': {where} needs {kind} parameter '{name}', which is {ParameterKinds[p]}; it is left out.");
            return -1;
        }

        return p;
    }

    /// <summary>
    /// Triggers can be tested for being set, but not for being unset. Floats, the last arm, get no
    /// equality test, just greater and less.
    /// </summary>
    private static bool ModeFits(AnimatorParameterKind kind, ConditionMode mode) => kind switch
    {
        AnimatorParameterKind.Trigger => mode == ConditionMode.IsTrue,
        AnimatorParameterKind.Bool => mode is ConditionMode.IsTrue or ConditionMode.IsFalse,
        AnimatorParameterKind.Int => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.EqualTo or ConditionMode.NotEqualTo,
        _ => mode is ConditionMode.Greater or ConditionMode.Less,
    };

    /// <summary>
    /// Compares by reference, so a state of another layer is not mistaken for one of this layer
    /// that has the same name.
    /// </summary>
    private static int IndexOf(AnimatorLayer layer, AnimatorState state)
    {
        for (int i = 0; i < layer.States.Count; i++)
        {
            if (ReferenceEquals(layer.States[i], state))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Bone is an index into CompiledGraph.BoneNames; for mirrored playback it is mapped through
/// MirrorOf first.
/// </summary>
internal readonly record struct CompiledTrack(int Bone, BoneCurve Curve);

/// <summary>
/// Time is in seconds from the start of the clip, and Method is an index into
/// CompiledGraph.EventNames.
/// </summary>
internal readonly record struct CompiledEvent(float Time, int Method);

internal sealed record CompiledClip(AnimationClip Clip, CompiledTrack[] Tracks, CompiledEvent[] Events)
{
    /// <summary>
    /// Read through to the source clip at each use, as is Loop below, so neither is a snapshot from
    /// compile time.
    /// </summary>
    public float Length => Clip.Length;

    public bool Loop => Clip.Loop;
}

internal sealed class CompiledState(string name, CompiledClip? clip, float speed, bool mirror, int mirrorParameter)
{
    public string Name { get; } = name;

    public CompiledClip? Clip { get; } = clip;

    public string ClipName { get; } = clip?.Clip.Name ?? string.Empty;

    public float Speed { get; } = speed;

    public bool Mirror { get; } = mirror;

    /// <summary>
    /// Index of a bool parameter, or -1 for none.
    /// </summary>
    public int MirrorParameter { get; } = mirrorParameter;

    /// <summary>
    /// Empty until the second pass of CompileLayer fills it in.
    /// </summary>
    public CompiledTransition[] Transitions { get; set; } = [];
}

/// <summary>
/// Threshold matters to the comparing modes; IsTrue and IsFalse ignore it.
/// </summary>
internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// Destination is an index into the States of the same layer, and Triggers holds the indices of the
/// parameters to clear when it fires.
/// </summary>
internal sealed record CompiledTransition(int Destination, CompiledCondition[] Conditions, int[] Triggers, float ExitTime,
    float BlendDuration, bool CanTransitionToSelf)
{
    public bool HasExitTime => ExitTime >= 0f;
}

/// <summary>
/// Weight is the starting value: playback copies it on Reset and then uses its own LayerWeights.
/// DefaultState is -1 when States is empty.
/// </summary>
internal sealed record CompiledLayer(string Name, float Weight, CompiledState[] States, int DefaultState,
    CompiledTransition[] AnyState);
