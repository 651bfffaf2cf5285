/*
 * Drives StaticMembers through the cycle its user follows: Changed says whether the batches are
 * stale, and Refresh takes the current members from the registry. Each test builds pieces in a
 * fresh world, refreshes once to get a settled state, changes one thing and checks the next
 * answer. Moves, new mesh vertices, far mesh settings, demotion of restless pieces and clearing
 * are covered.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The merged batches are built again exactly when something they hold changed, found without
/// visiting every static piece each frame.
/// </summary>
public sealed class StaticMembersTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly StaticMembers members = new();
    readonly RenderRegistry registry;

    public StaticMembersTests() => registry = RenderRegistry.For(world);

    public void Dispose()
    {
        members.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Makes a piece that qualifies as a member: it has a mesh, a material and the static flag.
    /// Tests keep the returned renderer, or the mesh they passed in, to change it later.
    /// </summary>
    static MeshRenderer Piece(string name, Mesh mesh, Transform? parent = null)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name);
        renderer.IsStatic = true;
        return renderer;
    }

    [Fact]
    public void Nothing_changed_needs_no_rebuild_and_members_leave_out_what_draws_nothing()
    {
        var a = Piece("a", Primitives.Box());
        var b = Piece("b", Primitives.Box());
        // Each of these two misses one condition: bare is static but has no mesh, moving has a
        // mesh but is not static.
        var bare = new SceneObject("bare").AddComponent<MeshRenderer>();
        bare.IsStatic = true;
        var moving = new SceneObject("moving").AddComponent<MeshRenderer>();
        moving.Mesh = Primitives.Box();

        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        // Sorted by name, so the test does not depend on the order of the members.
        Assert.Equal([a, b], members.Members.OrderBy(r => r.Name));
        Assert.False(members.Changed(registry));
        moving.Transform.Position = Vector3.One;
        Assert.False(members.Changed(registry));
    }

    [Fact]
    public void A_move_of_a_member_or_its_parent_and_a_reshaped_mesh_each_ask_for_one_rebuild()
    {
        var mesh = Primitives.Box();
        var block = new SceneObject("block");
        Piece("a", mesh);
        Piece("b", mesh, block.Transform);
        members.Refresh(registry);

        block.Transform.Position = new Vector3(0f, 0f, 5f);
        // Two moves before one question give one true. The second question is false even without a
        // refresh between, so asking uses up the pending moves.
        block.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.True(members.Changed(registry));
        Assert.False(members.Changed(registry));

        members.Refresh(registry);
        // The renderers still hold the same mesh object, so comparing references would miss this
        // change.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 2f)];
        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        Assert.False(members.Changed(registry));
    }

    [Fact]
    public void Giving_a_member_a_far_mesh_or_reshaping_it_or_moving_its_distance_each_ask_for_a_rebuild()
    {
        var piece = Piece("band", Primitives.Box());
        members.Refresh(registry);
        var far = Primitives.Quad();

        piece.FarMesh = far;
        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        Assert.False(members.Changed(registry));

        // The far mesh is watched for new vertices just as the main mesh is, though the renderer's
        // own properties stay the same.
        far.Vertices = [.. far.Vertices.Select(v => v * 2f)];
        Assert.True(members.Changed(registry));
        members.Refresh(registry);

        piece.FarDistance = 50f;
        Assert.True(members.Changed(registry));
    }

    [Fact]
    public void A_static_piece_that_keeps_moving_is_demoted_until_it_leaves_the_static_set()
    {
        var crate = Piece("crate", Primitives.Box());
        var wall = Piece("wall", Primitives.Box());
        members.Refresh(registry);

        // The first move after a refresh costs a rebuild but the crate stays a member. The second,
        // at x = 2, gets it demoted by the following refresh, leaving only the wall.
        crate.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        Assert.Empty(members.Demoted);

        crate.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        Assert.Equal([crate], members.Demoted);
        Assert.Equal([wall], members.Members);

        // Once demoted, its moves no longer touch the batches.
        crate.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.False(members.Changed(registry));

        // The crate was in no batch by now, yet leaving the static set still reports a change, and
        // the refresh then forgets the demotion.
        crate.IsStatic = false;
        Assert.True(members.Changed(registry));
        members.Refresh(registry);
        Assert.Empty(members.Demoted);
    }

    [Fact]
    public void Cleared_members_are_no_longer_told_of_moves()
    {
        var piece = Piece("piece", Primitives.Box());
        members.Refresh(registry);
        members.Clear();
        // Moved between Clear and Refresh, the piece is taken in where it now stands, so nothing
        // is left to report.
        piece.Transform.Position = Vector3.One;
        members.Refresh(registry);
        Assert.False(members.Changed(registry));
    }
}
