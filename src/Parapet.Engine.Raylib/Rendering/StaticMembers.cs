using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Which static renderers the merged batches hold, and whether they must be built again: the
/// static set or a renderer's switches changed (the registry's static version), a merged mesh
/// was reshaped, or a member's transform moved. Members are watched rather than checked, so a
/// frame costs the same however many pieces a level has. A static renderer that keeps moving is
/// demoted: from then on it is drawn as a moving piece.
/// </summary>
internal sealed class StaticMembers : ITransformWatcher
{
    const int MovesBeforeDemotion = 2;

    readonly List<MeshRenderer> members = [];
    readonly List<TransformWatch> watches = [];
    readonly List<bool> moved = [];
    readonly List<int> movedMembers = [];
    readonly List<(Mesh Mesh, int Version)> meshes = [];
    readonly List<MeshRenderer> demoted = [];
    int builtVersion = -1;

    /// <summary>The static renderers to merge, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>The renderers marked static that are drawn as moving ones, because they moved.</summary>
    public IReadOnlyList<MeshRenderer> Demoted => demoted;

    /// <summary>Whether the batches must be built again; counts the members' moves on the way.</summary>
    public bool Changed(RenderRegistry registry)
    {
        bool changed = registry.StaticVersion != builtVersion;
        for (int i = 0; i < meshes.Count; i++)
        {
            // Reshaping a merged mesh is allowed, only costly: the batches are built again.
            changed |= meshes[i].Mesh.Version != meshes[i].Version;
        }
        for (int i = 0; i < movedMembers.Count; i++)
        {
            int member = movedMembers[i];
            moved[member] = false;
            var renderer = members[member];
            if (!renderer.IsAlive)
            {
                continue;
            }
            var state = RendererState.Of(renderer);
            state.Moves++;
            if (state.Moves >= MovesBeforeDemotion && !state.Demoted)
            {
                state.Demoted = true;
                Log.Warning($"Renderer '{renderer.Name}' is marked static but moves; it is drawn as a moving piece from now on.");
            }
            changed = true;
        }
        movedMembers.Clear();
        return changed;
    }

    /// <summary>Takes the registry's static renderers as they are now: those with something to draw become members, watched from here on.</summary>
    public void Refresh(RenderRegistry registry)
    {
        Clear();
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var statics = registry.StaticRenderers;
        for (int i = 0; i < statics.Count; i++)
        {
            var renderer = statics[i];
            if (RendererState.Of(renderer).Demoted)
            {
                demoted.Add(renderer);
                continue;
            }
            if (renderer.Mesh is not { } mesh || renderer.Materials.Count == 0)
            {
                continue;
            }
            var watch = new TransformWatch(this, members.Count);
            renderer.Transform.AddWatch(watch);
            members.Add(renderer);
            watches.Add(watch);
            moved.Add(false);
            if (seen.Add(mesh))
            {
                meshes.Add((mesh, mesh.Version));
            }
            if (renderer.FarMesh is { } far && seen.Add(far))
            {
                meshes.Add((far, far.Version));
            }
        }
        builtVersion = registry.StaticVersion;
    }

    /// <summary>Lets go of every member and its watch.</summary>
    public void Clear()
    {
        for (int i = 0; i < members.Count; i++)
        {
            members[i].Transform.RemoveWatch(watches[i]);
        }
        members.Clear();
        watches.Clear();
        moved.Clear();
        movedMembers.Clear();
        meshes.Clear();
        demoted.Clear();
    }

    /// <summary>A member's transform may have moved: counted once per check, however often it moved.</summary>
    void ITransformWatcher.TransformMoved(int token)
    {
        if (!moved[token])
        {
            moved[token] = true;
            movedMembers.Add(token);
        }
    }
}

/// <summary>What the backend remembers about a renderer between frames.</summary>
internal sealed class RendererState
{
    public int Moves;
    public bool Demoted;

    public static RendererState Of(MeshRenderer renderer)
    {
        if (renderer.BackendState is not RendererState state)
        {
            state = new RendererState();
            renderer.BackendState = state;
        }
        return state;
    }
}
