using System.Reflection;

namespace Parapet.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on the bones under its scene object: gameplay sets named
/// parameters, the layers follow their transitions, and every frame the clips are sampled, blended
/// and written to the bones' local rotations and positions. Playback speed scales the clock;
/// a disabled animator is left out of the frame, so the pose freezes where it was. Clip events
/// call the method of the event's name on the components of this scene object.
/// </summary>
public sealed class Animator : Component, IEnabled, IDisabled, IClipEventSink
{
    private AnimatorGraph? graph;
    private AnimatorPlayback? playback;
    private float speed = 1f;
    private bool bound;
    private Transform?[] bones = [];
    private EventReceivers?[] receivers = [];
    private int receiversComponentCount = -1;
    private HashSet<string>? warned;

    /// <summary>The graph to run; assigning one starts it afresh from its defaults.</summary>
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            playback = value is null ? null : new AnimatorPlayback(value.Compile());
            bound = false;
            receiversComponentCount = -1;
            warned = null;
        }
    }

    /// <summary>Playback speed multiplying the frame time (0.1: ten times slower); never negative.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
    }

    public int LayerCount => playback?.LayerCount ?? 0;

    internal int SystemIndex { get; set; } = -1;

    internal AnimatorPlayback? Playback => playback;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterKind.Int, value);

    public void SetFloat(string name, float value)
    {
        if (float.IsFinite(value))
        {
            Set(name, AnimatorParameterKind.Float, value);
        }
        else
        {
            Warn(name, $"{this}: refused non-finite value {value} for parameter \"{name}\".");
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0f;

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterKind.Int);

    public float GetFloat(string name) => Get(name, AnimatorParameterKind.Float);

    /// <summary>Whether a trigger is still waiting for a transition to take it.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterKind.Trigger) != 0f;

    /// <summary>
    /// Name of the clip of the state a layer is in (from the moment a transition starts, its
    /// destination's); empty when the layer has no state or the state no clip.
    /// </summary>
    public string CurrentClipName(int layer = 0) => ValidLayer(layer) ? playback!.ClipName(layer) : string.Empty;

    public string CurrentStateName(int layer = 0) => ValidLayer(layer) ? playback!.StateName(layer) : string.Empty;

    public bool IsInTransition(int layer = 0) => ValidLayer(layer) && playback!.IsInTransition(layer);

    /// <summary>Time in the current state in clip lengths (2.25 = a quarter into the third loop).</summary>
    public float NormalizedTime(int layer = 0) => ValidLayer(layer) ? playback!.NormalizedTime(layer) : 0f;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? playback!.LayerWeights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer))
        {
            playback!.LayerWeights[layer] = Space.Clamp01(weight);
        }
    }

    /// <summary>Switches a layer straight to a state, without a blend.</summary>
    public void Play(string state, int layer = 0)
    {
        if (ValidLayer(layer) && !playback!.Play(layer, state))
        {
            Warn(state, $"{this}: layer {layer} has no state \"{state}\".");
        }
    }

    /// <summary>
    /// Finds the bones (by name, among this object and its descendants) and the event methods
    /// again, taking the bones' current local pose as the rest pose. Done by itself before the
    /// first update; call it after rebuilding the rig.
    /// </summary>
    public void Rebind()
    {
        bound = false;
        Bind();
    }

    /// <summary>Advances playback by <paramref name="deltaTime"/> seconds of game time and writes the pose.</summary>
    internal void Advance(float deltaTime)
    {
        AnimatorPlayback? p = playback;
        if (p is null || !IsAlive)
        {
            return;
        }

        if (!bound)
        {
            Bind();
        }

        p.Update(deltaTime * speed, this);
        p.Evaluate();
        WritePose(p);
    }

    void IEnabled.OnEnabled() => AnimatorSystem.Of(World).Add(this);

    void IDisabled.OnDisabled() => AnimatorSystem.Of(World).Remove(this);

    void IClipEventSink.OnClipEvent(int method)
    {
        if (SceneObject.Components.Count != receiversComponentCount)
        {
            ResolveReceivers();
        }

        EventReceivers? r = receivers[method];
        if (r is null)
        {
            string name = playback!.Graph.EventNames[method];
            Warn("event:" + name, $"{this}: no component has a method \"{name}\" for the clip event.");
            return;
        }

        for (int i = 0; i < r.Targets.Length; i++)
        {
            if (!r.Targets[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                r.Calls[i]();
            }
            catch (Exception e)
            {
                Log.Error($"{r.Targets[i]} failed in clip event \"{r.Name}\": {e.GetType().Name}: {e.Message}");
                if (World.RethrowHookExceptions)
                {
                    throw;
                }
            }
        }
    }

    private bool ValidLayer(int layer) => playback is not null && layer >= 0 && layer < playback.LayerCount;

    private void Set(string name, AnimatorParameterKind kind, float value)
    {
        int p = Parameter(name, kind);
        if (p >= 0)
        {
            playback!.SetValue(p, value);
        }
    }

    private float Get(string name, AnimatorParameterKind kind)
    {
        int p = Parameter(name, kind);
        return p >= 0 ? playback!.GetValue(p) : 0f;
    }

    // Wrong names are reported once per animator: gameplay sets some parameters every frame.
    private int Parameter(string name, AnimatorParameterKind kind)
    {
        if (playback is null)
        {
            Warn("graph", $"{this}: has no graph; parameter \"{name}\" is ignored.");
            return -1;
        }

        int p = playback.FindParameter(name ?? string.Empty);
        if (p < 0)
        {
            Warn(name ?? string.Empty, $"{this}: parameter \"{name}\" does not exist.");
            return -1;
        }

        AnimatorParameterKind actual = playback.Graph.ParameterKinds[p];
        if (actual != kind)
        {
            Warn(name!, $"{this}: parameter \"{name}\" is a {actual}, not a {kind}.");
            return -1;
        }

        return p;
    }

    private void Warn(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private void Bind()
    {
        bound = true;
        AnimatorPlayback? p = playback;
        if (p is null)
        {
            return;
        }

        string[] names = p.Graph.BoneNames;
        bones = new Transform?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            Transform? bone = FindBone(Transform, names[i]);
            bones[i] = bone;
            if (bone is not null)
            {
                p.BindPositions[i] = bone.LocalPosition;
                p.BindRotations[i] = bone.LocalRotation;
            }
        }

        ResolveReceivers();
    }

    private static Transform? FindBone(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform? found = FindBone(t.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void WritePose(AnimatorPlayback p)
    {
        ReadOnlySpan<System.Numerics.Vector3> pos = p.Positions;
        ReadOnlySpan<System.Numerics.Quaternion> rot = p.Rotations;
        bool[] hasPosition = p.Graph.BoneHasPosition;
        for (int i = 0; i < bones.Length; i++)
        {
            Transform? bone = bones[i];
            if (bone is null)
            {
                continue;
            }

            if (hasPosition[i])
            {
                bone.SetLocalPositionAndRotation(pos[i], rot[i]);
            }
            else
            {
                bone.LocalRotation = rot[i];
            }
        }
    }

    // The methods are looked up once, by name, and kept as delegates: firing an event is then a
    // plain call. They are looked up again only when the object's components change.
    private void ResolveReceivers()
    {
        AnimatorPlayback? p = playback;
        if (p is null)
        {
            return;
        }

        ListView<Component> components = SceneObject.Components;
        receiversComponentCount = components.Count;
        string[] names = p.Graph.EventNames;
        receivers = new EventReceivers?[names.Length];
        var targets = new List<Component>();
        var calls = new List<Action>();
        for (int e = 0; e < names.Length; e++)
        {
            targets.Clear();
            calls.Clear();
            foreach (Component c in components)
            {
                MethodInfo? m = c.GetType().GetMethod(names[e],
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m is not null && m.ReturnType == typeof(void))
                {
                    targets.Add(c);
                    calls.Add(m.CreateDelegate<Action>(c));
                }
            }

            if (targets.Count > 0)
            {
                receivers[e] = new EventReceivers(names[e], [.. targets], [.. calls]);
            }
        }
    }

    private sealed record EventReceivers(string Name, Component[] Targets, Action[] Calls);
}
