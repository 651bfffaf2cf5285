namespace Parapet.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, mirrored or not, and where it can go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private readonly AnimatorLayer layer;
    private float speed = 1f;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip)
    {
        this.layer = layer;
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the clip in this state, never negative.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
            layer.Touch();
        }
    }

    /// <summary>Plays the clip with left and right swapped.</summary>
    public bool Mirror { get; private set; }

    /// <summary>A bool parameter read when the state starts: when true the clip plays mirrored.</summary>
    public string? MirrorParameter { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState WithSpeed(float value)
    {
        Speed = value;
        return this;
    }

    public AnimatorState Mirrored(bool mirror = true)
    {
        Mirror = mirror;
        layer.Touch();
        return this;
    }

    public AnimatorState MirroredBy(string boolParameter)
    {
        MirrorParameter = boolParameter;
        layer.Touch();
        return this;
    }

    /// <summary>Adds a transition checked after those added before it.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination) { Changed = layer.Touch };
        transitions.Add(t);
        layer.Touch();
        return t;
    }

    public override string ToString() => Name;
}
