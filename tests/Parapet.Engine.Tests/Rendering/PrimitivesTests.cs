/*
 * Checks the meshes built by Primitives through their geometry rather than through stored vertex
 * lists. The theories pass a shape name, and Build turns that name into a mesh, so test data stays
 * plain text. One theory sums signed volumes of closed shapes, another compares vertex normals
 * with triangle winding, and the rest pin down facing, bounds and the open box.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Expected volumes come from the exact formulas. The capsule height of 3 includes both caps,
    /// so its straight part is 3 - 2 * 0.5 = 2 long, giving about 1.571 + 0.524 = 2.094.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes() => new()
    {
        { "box 2x3x4", 24f },
        { "cylinder r1 h2", MathF.PI * 2f },
        { "sphere r1", 4f / 3f * MathF.PI },
        { "capsule r0.5 h3", MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
    };

    /// <summary>
    /// Plane and quad are missing from ClosedShapes because they enclose no volume. A name without
    /// an arm throws, so a new data row needs an arm here too.
    /// </summary>
    static Mesh Build(string name) => name switch
    {
        "box 2x3x4" => Primitives.Box(2, 3, 4),
        "cylinder r1 h2" => Primitives.Cylinder(1f, 2f, 64),
        "sphere r1" => Primitives.Sphere(1f, 64, 48),
        "capsule r0.5 h3" => Primitives.Capsule(0.5f, 3f, 64, 48),
        "plane" => Primitives.Plane(2, 2, 3),
        "quad" => Primitives.Quad(2, 1),
        _ => throw new ArgumentException(name),
    };

    // The signed volume of a closed mesh is positive only if every triangle winds clockwise seen
    // from outside (the engine's front-face rule), so this checks winding and closure together.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_clockwise_from_outside_and_enclose_their_volume(string name, float expectedVolume)
    {
        var mesh = Build(name);
        Assert.True(mesh.Validate(out var problem), problem);
        float volume = 0f;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Six times the signed volume of the tetrahedron between the origin and this triangle
            // is the triple product; the parts outside the mesh cancel when it is closed.
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        }
        // Flat facets lie inside the curved surface, so the sum falls slightly short: 64 cylinder
        // segments give about 0.998 of the true volume. The upper limit leaves room for rounding
        // only.
        Assert.InRange(volume, expectedVolume * 0.97f, expectedVolume * 1.001f);
    }

    [Theory]
    [InlineData("box 2x3x4")]
    [InlineData("cylinder r1 h2")]
    [InlineData("sphere r1")]
    [InlineData("capsule r0.5 h3")]
    [InlineData("plane")]
    [InlineData("quad")]
    public void Vertex_normals_are_unit_and_agree_with_the_front_of_their_faces(string name)
    {
        var mesh = Build(name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product is not normalised because only its sign against the normals
            // matters. A triangle of zero area gives 0 and fails the strict comparison.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            for (int k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i + k]]) > 0f, $"{name}: triangle {i / 3} faces away from its normal");
            }
        }
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_forward()
    {
        Assert.All(Primitives.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var box = Primitives.Box(new Vector3(2, 4, 6)).Bounds;
        Assert.Equal(new Vector3(-1, -2, -3), box.Min);
        Assert.Equal(new Vector3(1, 2, 3), box.Max);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    public void An_open_box_is_the_box_without_the_face_on_its_open_side(float x, float y, float z)
    {
        var side = new Vector3(x, y, z);
        var open = Primitives.OpenBox(new Vector3(2, 4, 6), "open", side);
        var box = Primitives.Box(new Vector3(2, 4, 6));
        Assert.True(open.Validate(out var problem), problem);
        Assert.Equal(box.Bounds, open.Bounds);
        // One face is two triangles, hence six indices fewer.
        Assert.Equal(box.Triangles.Length - 6, open.Triangles.Length);
        Assert.DoesNotContain(side, open.Normals);
        Assert.Equal(box.Normals.Distinct().Count() - 1, open.Normals.Distinct().Count());
    }

    /// <summary>
    /// Covers a zero vector, a diagonal and an axis of the wrong length. The valid UnitY comes
    /// first, so the bad side must be caught in second place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    public void An_open_box_refuses_a_side_that_is_not_an_axis_direction(float x, float y, float z) =>
        Assert.Throws<ArgumentException>(() => Primitives.OpenBox(Vector3.One, "open", Vector3.UnitY, new Vector3(x, y, z)));
}
