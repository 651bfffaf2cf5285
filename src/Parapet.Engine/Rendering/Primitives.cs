using System.Numerics;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Builders of the basic shapes, centred on the origin, with outward normals, texture
/// coordinates and clockwise front faces (see <see cref="Mesh"/>).
/// </summary>
public static class Primitives
{
    const int MinSegments = 3;

    // Each face of a box: outward normal, then the face's right and up directions as seen from outside.
    static readonly (Vector3 Normal, Vector3 Right, Vector3 Up)[] BoxFaces =
    [
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
    ];

    /// <summary>A box of the given size with flat faces (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box") => BoxWithout(size, [], name);

    /// <summary>
    /// A box without the faces on <paramref name="openSides"/> (axis directions), for a box that
    /// always sits with those faces against a solid: they could never be seen, yet the GL would
    /// shade and set them up wherever the box stands in view.
    /// </summary>
    public static Mesh OpenBox(Vector3 size, string name, params ReadOnlySpan<Vector3> openSides)
    {
        foreach (var side in openSides)
        {
            var axis = Vector3.Abs(side);
            if (Vector3.Dot(axis, Vector3.One) != 1f || MathF.Max(axis.X, MathF.Max(axis.Y, axis.Z)) != 1f)
            {
                throw new ArgumentException($"An open side must be an axis direction, not {side}.", nameof(openSides));
            }
        }
        return BoxWithout(size, openSides, name);
    }

    static Mesh BoxWithout(Vector3 size, ReadOnlySpan<Vector3> openSides, string name)
    {
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var (normal, right, up) in BoxFaces)
        {
            if (!openSides.Contains(normal))
            {
                Face(b, normal, right, up, h);
            }
        }
        return b.Build(name);
    }

    public static Mesh Box(float width = 1f, float height = 1f, float depth = 1f) => Box(new Vector3(width, height, depth));

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, string name = "Plane")
    {
        int n = Math.Clamp(subdivisions, 1, 256);
        var b = new Builder();
        for (int iz = 0; iz <= n; iz++)
        {
            for (int ix = 0; ix <= n; ix++)
            {
                float u = ix / (float)n, v = iz / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix;
                b.QuadFacing(a, a + 1, a + n + 2, a + n + 1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the XY plane whose front faces -Z (towards a camera looking forward at it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder();
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0f));
        return b.Build(name);
    }

    /// <summary>A cylinder along Y with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        int n = Math.Clamp(segments, MinSegments, 512);
        float hy = height * 0.5f;
        var b = new Builder();
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var dir = Around(t);
            b.Vertex(new Vector3(dir.X * radius, hy, dir.Z * radius), dir, new Vector2(t, 0f));
            b.Vertex(new Vector3(dir.X * radius, -hy, dir.Z * radius), dir, new Vector2(t, 1f));
        }
        for (int i = 0; i < n; i++)
        {
            int a = i * 2;
            b.QuadFacing(a, a + 2, a + 3, a + 1, Around((i + 0.5f) / n));
        }
        Cap(b, radius, hy, Vector3.UnitY, n);
        Cap(b, radius, -hy, -Vector3.UnitY, n);
        return b.Build(name);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere") =>
        Capsule(radius, radius * 2f, segments, rings, name);

    /// <summary>
    /// A capsule along Y: <paramref name="height"/> is the whole length, caps included (a height
    /// below the diameter gives a sphere).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "Capsule")
    {
        int n = Math.Clamp(segments, MinSegments, 512);
        int halfRings = Math.Clamp((rings + 1) / 2, 2, 256);
        float stretch = Math.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        // Rings from the top pole to the bottom pole; the equator is emitted twice (once per cap)
        // so the straight middle section joins the two hemispheres.
        int ringCount = halfRings * 2 + 2;
        for (int r = 0; r < ringCount; r++)
        {
            bool upper = r <= halfRings;
            int k = upper ? r : r - 1;
            float polar = k / (float)(halfRings * 2) * MathF.PI;
            float y = MathF.Cos(polar), ringRadius = MathF.Sin(polar);
            float offset = upper ? stretch : -stretch;
            for (int i = 0; i <= n; i++)
            {
                float t = i / (float)n;
                var around = Around(t);
                var normal = new Vector3(around.X * ringRadius, y, around.Z * ringRadius);
                var position = normal * radius + new Vector3(0f, offset, 0f);
                b.Vertex(position, normal, new Vector2(t, r / (float)(ringCount - 1)));
            }
        }
        for (int r = 0; r < ringCount - 1; r++)
        {
            for (int i = 0; i < n; i++)
            {
                int a = r * (n + 1) + i, c = a + n + 1;
                var outward = Vector3.Normalize(b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1) + new Vector3(0, 1e-4f, 0));
                b.QuadFacing(a, a + 1, c + 1, c, outward);
            }
        }
        return b.Build(name);
    }

    static Vector3 Around(float t)
    {
        float angle = t * MathF.Tau;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    static void Face(Builder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var center = normal * Vector3.Dot(Vector3.Abs(normal), half);
        var r = right * Vector3.Dot(Vector3.Abs(right), half);
        var u = up * Vector3.Dot(Vector3.Abs(up), half);
        int a = b.Vertex(center - r + u, normal, new Vector2(0f, 0f));
        b.Vertex(center + r + u, normal, new Vector2(1f, 0f));
        b.Vertex(center + r - u, normal, new Vector2(1f, 1f));
        b.Vertex(center - r - u, normal, new Vector2(0f, 1f));
        b.QuadFacing(a, a + 1, a + 2, a + 3, normal);
    }

    static void Cap(Builder b, float radius, float y, Vector3 normal, int n)
    {
        int center = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= n; i++)
        {
            var dir = Around(i / (float)n);
            b.Vertex(new Vector3(dir.X * radius, y, dir.Z * radius), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
        }
        for (int i = 0; i < n; i++)
        {
            b.TriangleFacing(center, center + 1 + i, center + 2 + i, normal);
        }
    }

    /// <summary>Collects vertices and orients every triangle to face a given direction.</summary>
    sealed class Builder
    {
        readonly List<Vector3> positions = [];
        readonly List<Vector3> normals = [];
        readonly List<Vector2> uvs = [];
        readonly List<int> indices = [];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public Vector3 Normal(int index) => normals[index];

        public void QuadFacing(int a, int b, int c, int d, Vector3 outward)
        {
            TriangleFacing(a, b, c, outward);
            TriangleFacing(a, c, d, outward);
        }

        public void TriangleFacing(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-14f)
            {
                return; // collapsed at a pole
            }
            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
            Triangles = [.. indices],
        };
    }
}
