/*
 * Runs MeshClosure.IsClosed over solid primitives, open sheets, a box with a hole and a mesh with
 * no triangles. Shapes pairs each name with the expected answer and Make turns the name into a
 * mesh, so the two must be kept in step.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>Which meshes may drop their back faces from the sun's depth map.</summary>
public sealed class MeshClosureTests
{
    public static TheoryData<string, bool> Shapes() => new()
    {
        { "box", true },
        { "cylinder", true },
        { "sphere", true },
        { "capsule", true },
        { "quad", false },
        { "plane", false },
        { "box without one triangle", false },
        { "empty", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_watertight_shapes_count_as_closed(string shape, bool closed)
    {
        Assert.Equal(closed, MeshClosure.IsClosed(Make(shape)));
    }

    [Fact]
    public void A_closed_surface_split_over_sub_meshes_is_still_closed()
    {
        var box = Primitives.Box(2f, 1f, 3f);
        var tris = box.Triangles;
        box.SubMeshCount = 2;
        // Index 18 is a multiple of three, so the cut falls between triangles. Neither part
        // encloses a volume alone, so the answer must come from both sub-meshes together.
        box.SetTriangles(tris[..18], 0);
        box.SetTriangles(tris[18..], 1);
        Assert.True(MeshClosure.IsClosed(box));
    }

    static Mesh Make(string shape)
    {
        switch (shape)
        {
            case "box":
                return Primitives.Box(new Vector3(3f, 0.2f, 40f));
            case "cylinder":
                return Primitives.Cylinder(0.5f, 1f, 20);
            case "sphere":
                return Primitives.Sphere(0.5f, 12, 8);
            case "capsule":
                return Primitives.Capsule(0.5f, 2f, 12, 8);
            case "quad":
                return Primitives.Quad();
            case "plane":
                return Primitives.Plane(4f, 4f, 3);
            case "box without one triangle":
                var box = Primitives.Box(1f, 1f, 1f);
                // Dropping three indices removes one whole triangle and leaves its three edges
                // with a face on one side only.
                box.Triangles = box.Triangles[3..];
                return box;
            // "empty" arrives here, as would any name without a case, so a new shape needs its own
            // case above.
            default:
                return new Mesh();
        }
    }
}
