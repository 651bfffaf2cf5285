/*
 * Checks Mesh: index validation, change tracking, normals and sub-meshes. The meshes are tiny,
 * mostly one triangle, so expected values can be worked out by hand.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// With three vertices, valid indices are 0 to 2, so 3 is the first one too high.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of three")]
    [InlineData(new[] { 0, 1, 3 }, "refers to vertex 3 of 3")]
    [InlineData(new[] { 0, -1, 2 }, "refers to vertex -1 of 3")]
    public void Validation_names_what_is_wrong(int[] triangles, string expected)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = triangles };
        Assert.False(mesh.Validate(out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Editing_in_place_and_marking_changes_the_version_and_the_bounds()
    {
        var mesh = Primitives.Box(1, 1, 1);
        int version = mesh.Version;
        Assert.Equal(0.5f, mesh.Bounds.Max.Y);
        mesh.Vertices[0] = new Vector3(0, 5, 0);
        // Writing into the array gives the mesh no notice. MarkChanged is what moves the version
        // on and lets the bounds grow from 0.5 to 5.
        mesh.MarkChanged();
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(5f, mesh.Bounds.Max.Y);
    }

    [Fact]
    public void Recalculated_normals_point_to_the_front_of_clockwise_triangles()
    {
        // Seen from -Z (a camera looking forward), (0,0,0) -> (0,1,0) -> (1,0,0) runs clockwise.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        // The edges from the first vertex are +Y and +X, and Y x X = -Z, towards the viewer.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Sub_meshes_grow_on_demand_and_unknown_ones_read_empty()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        // Filling index 2 also creates 0 and 1 as empty sub-meshes, hence the count of 3. Empty
        // ones must not fail validation.
        mesh.SetTriangles([0, 1, 2], 2);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Empty(mesh.GetTriangles(7));
        Assert.True(mesh.Validate(out _));
    }
}
