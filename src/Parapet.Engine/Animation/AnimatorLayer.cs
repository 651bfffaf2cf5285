namespace Parapet.Engine.Animation;

/// <summary>
/// One state machine of a graph. Layers are applied in order; a later layer overrides the bones its
/// clips move, by its weight.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyStateTransitions = [];
    private readonly AnimatorGraph graph;
    private float weight;

    internal AnimatorLayer(AnimatorGraph graph, string name, float weight)
    {
        this.graph = graph;
        Name = name;
        Weight = weight;
    }

    public string Name { get; }

    /// <summary>How much this layer overrides the layers below it, in [0, 1] (the first layer is always full).</summary>
    public float Weight
    {
        get => weight;
        set
        {
            weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Touch();
        }
    }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator starts in; the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions that may fire from whatever state the layer is in; checked before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(this, name, clip);
        s.Speed = speed;
        states.Add(s);
        DefaultState ??= s;
        Touch();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination) { Changed = Touch };
        anyStateTransitions.Add(t);
        Touch();
        return t;
    }

    internal void Touch() => graph.Touch();
}
