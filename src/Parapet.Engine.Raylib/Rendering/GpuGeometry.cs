using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// One drawable piece on the GPU: vertices and 16-bit indices in a raylib mesh. Engine meshes
/// and merged batches both end up as lists of these, split wherever 65,535 vertices run out.
/// </summary>
internal sealed unsafe class GpuGeometry : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    RlMesh mesh;

    GpuGeometry(RlMesh mesh, Aabb bounds, bool dynamic)
    {
        this.mesh = mesh;
        Bounds = bounds;
        IsDynamic = dynamic;
    }

    public RlMesh Mesh => mesh;

    /// <summary>Bounds in the space of the vertices (local for a mesh, world for a batch).</summary>
    public Aabb Bounds { get; private set; }

    public bool IsDynamic { get; }

    /// <summary>Part of a closed surface: the shadow pass may skip its faces turned away from the sun.</summary>
    public bool Closed { get; set; }

    public int VertexCount => mesh.VertexCount;

    public bool HasColors => mesh.Colors != null;

    /// <summary>A merged piece's triangles by the way they face, so the sides turned away from the eye can be left out; null elsewhere.</summary>
    public FacingRanges? Facing { get; set; }

    /// <summary>Whether every vertex is fully opaque (without colours raylib feeds white).</summary>
    public bool OpaqueVertices { get; private set; } = true;

    /// <summary>
    /// Uploads vertices and triangles (indices into the vertex arrays, all below
    /// <see cref="MaxVertices"/>). Arrays of the wrong length are replaced by defaults.
    /// </summary>
    public static GpuGeometry Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, bool dynamic)
    {
        var m = new RlMesh { VertexCount = positions.Length, TriangleCount = triangles.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (colors.Length == positions.Length && colors.Length > 0)
        {
            m.AllocColors();
        }
        var bounds = Fill(ref m, positions, normals, uvs, colors, out bool opaque);
        var indices = m.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length - triangles.Length % 3; i++)
        {
            indices[i] = (ushort)triangles[i];
        }
        Rl.UploadMesh(ref m, dynamic);
        return new GpuGeometry(m, bounds, dynamic) { OpaqueVertices = opaque };
    }

    /// <summary>Replaces the vertex data of a dynamic piece with the same vertex count.</summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        Bounds = Fill(ref mesh, positions, normals, uvs, colors, out bool opaque);
        OpaqueVertices = opaque;
        int n = mesh.VertexCount;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 3 * sizeof(float), 0);
        if (mesh.Colors != null)
        {
            Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
        }
    }

    static Aabb Fill(ref RlMesh m, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors,
        out bool opaque)
    {
        opaque = true;
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var bounds = Aabb.Empty;
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = positions[i];
            bounds = bounds.Encapsulate(positions[i]);
        }
        if (normals.Length == pos.Length)
        {
            normals.CopyTo(nor);
        }
        else
        {
            nor.Fill(Vector3.UnitY);
        }
        if (uvs.Length == pos.Length)
        {
            uvs.CopyTo(tex);
        }
        else
        {
            tex.Clear();
        }
        if (m.Colors != null)
        {
            var col = m.ColorsAs<RlColor>();
            for (int i = 0; i < col.Length; i++)
            {
                col[i] = RaylibColor.ToBytes(colors[i]);
                opaque &= col[i].A == byte.MaxValue;
            }
        }
        return bounds;
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null)
        {
            Rl.UnloadMesh(mesh);
            mesh = default;
        }
    }
}

internal static class RaylibColor
{
    public static RlColor ToBytes(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
