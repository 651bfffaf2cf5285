using System.Numerics;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's left-handed space. A triangle's front face is the side from
/// which its three corners run clockwise, so the face normal of (a, b, c) is
/// cross(b - a, c - a). Game code may change the arrays at any time: assign new arrays, or edit
/// them in place and call <see cref="MarkChanged"/>; the renderer uploads the new shape before
/// the next draw.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[]? colors;
    int[][] subMeshes = [[]];
    Aabb bounds = Aabb.Empty;
    int boundsVersion = -1;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped by every change; the renderer compares it to decide when to upload.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex; an array of another length is ignored by the renderer.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates per vertex; (0, 0) is the texture's top-left corner.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            MarkChanged();
        }
    }

    /// <summary>The triangles of the first sub-mesh, three vertex indices each.</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set => SetTriangles(value, 0);
    }

    /// <summary>
    /// Number of index lists; a renderer draws sub-mesh i with its material i. Raising the count
    /// adds empty lists; lowering it drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int count = Math.Max(1, value);
            if (count == subMeshes.Length)
            {
                return;
            }
            var resized = new int[count][];
            for (int i = 0; i < count; i++)
            {
                resized[i] = i < subMeshes.Length ? subMeshes[i] : [];
            }
            subMeshes = resized;
            MarkChanged();
        }
    }

    /// <summary>The local bounds of the vertices, recomputed after a change.</summary>
    public Aabb Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                var b = Aabb.Empty;
                foreach (var v in vertices)
                {
                    b = b.Encapsulate(v);
                }
                bounds = b;
                boundsVersion = Version;
            }
            return bounds;
        }
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < subMeshes.Length ? subMeshes[subMesh] : [];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0)
        {
            Log.Error($"Mesh '{Name}': sub-mesh {subMesh} does not exist; triangles ignored.");
            return;
        }
        if (subMesh >= subMeshes.Length)
        {
            SubMeshCount = subMesh + 1;
        }
        subMeshes[subMesh] = triangles ?? [];
        MarkChanged();
    }

    /// <summary>Tells the renderer that arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted mean of its faces.
    /// The normals array is reused when it has the right length, so a mesh reshaped every frame
    /// allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    continue;
                }
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
        }
        for (int i = 0; i < result.Length; i++)
        {
            float length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }
        Normals = result;
    }

    /// <summary>
    /// Checks that every index list holds whole triangles whose indices name real vertices.
    /// The renderer refuses to draw a mesh that fails, with this message in the log.
    /// </summary>
    public bool Validate(out string problem)
    {
        for (int s = 0; s < subMeshes.Length; s++)
        {
            var tris = subMeshes[s];
            if (tris.Length % 3 != 0)
            {
                problem = $"sub-mesh {s} has {tris.Length} indices, not a multiple of three";
                return false;
            }
            foreach (int index in tris)
            {
                if ((uint)index >= (uint)vertices.Length)
                {
                    problem = $"sub-mesh {s} refers to vertex {index} of {vertices.Length}";
                    return false;
                }
            }
        }
        foreach (var v in vertices)
        {
            if (!Space.IsFinite(v))
            {
                problem = "a vertex position is not a finite number";
                return false;
            }
        }
        problem = "";
        return true;
    }
}
