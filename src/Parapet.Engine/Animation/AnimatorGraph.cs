/*
 * Collects parameters and layers through chained calls and turns them into a CompiledGraph on
 * demand. Edits only raise a version number; Compile compares that number and a hash of the clips'
 * versions with those stored in the last result, and builds again when either differs. Animator
 * asks for the compiled form when its Graph is assigned, so animators given an unchanged graph
 * share one CompiledGraph.
 */
namespace Parapet.Engine.Animation;

/// <summary>
/// An animator's authored content: named parameters and layers of states joined by transitions.
/// One graph can drive any number of animators (every skin shares the runner's); each animator
/// keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<AnimatorLayer> layers = [];
    private CompiledGraph? compiled;
    private int version;

    public AnimatorGraph(string name) => Name = name ?? string.Empty;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorGraph AddBool(string name, bool defaultValue = false)
        => AddParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f);

    /// <summary>
    /// The default is stored as a float, which holds every whole number exactly only up to
    /// 16,777,216.
    /// </summary>
    public AnimatorGraph AddInt(string name, int defaultValue = 0)
        => AddParameter(name, AnimatorParameterKind.Int, defaultValue);

    public AnimatorGraph AddFloat(string name, float defaultValue = 0f)
        => AddParameter(name, AnimatorParameterKind.Float, defaultValue);

    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(this, name, weight);
        layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>The graph in the form animators run; rebuilt after any change to the graph or its clips.</summary>
    internal CompiledGraph Compile()
    {
        int clipVersion = ClipVersionSum();
        if (compiled is null || compiled.GraphVersion != version || compiled.ClipVersion != clipVersion)
        {
            compiled = new CompiledGraph(this, version, clipVersion);
        }

        return compiled;
    }

    /// <summary>
    /// Builds nothing itself, so a run of edits costs one rebuild, at the next Compile.
    /// </summary>
    internal void Touch() => version++;

    private AnimatorGraph AddParameter(string name, AnimatorParameterKind kind, float value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Animator graph '{Name}': a parameter without a name is ignored.");
            return this;
        }

        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Name == name)
            {
                Log.Warning($"Animator graph '{Name}': parameter '{name}' is defined twice; the second one wins.");
                // Replaced in place, so the name stays unique and later parameters keep their
                // index. AddBool("x") then AddFloat("x", 2f) leaves one Float with default 2.
                parameters[i] = new AnimatorParameter(name, kind, value);
                Touch();
                return this;
            }
        }

        parameters.Add(new AnimatorParameter(name, kind, value));
        Touch();
        return this;
    }

    private int ClipVersionSum()
    {
        int sum = 0;
        foreach (AnimatorLayer layer in layers)
        {
            foreach (AnimatorState state in layer.States)
            {
                if (state.Clip is not null)
                {
                    // Multiplying by 31 makes the order count: versions 2 then 3 give 65, 3 then 2
                    // give 95. Overflow wraps, which is harmless as the result is only compared
                    // for equality.
                    sum = unchecked((sum * 31) + state.Clip.Version);
                }
            }
        }

        return sum;
    }
}
