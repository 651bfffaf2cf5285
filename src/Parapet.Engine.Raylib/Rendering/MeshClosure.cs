using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Whether a mesh is a closed surface: every edge one triangle runs along is run the other way
/// by another (matched by position, since boxes and cylinders repeat corners per face). The
/// nearest surface of a closed mesh seen from any side is a front face, so its back faces can be
/// culled from the sun's depth map without changing it; anything open (a quad, a roof plane)
/// keeps both sides.
/// </summary>
internal static class MeshClosure
{
    public static bool IsClosed(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0)
        {
            return false;
        }
        var size = mesh.Bounds.Extents * 2f;
        float step = MathF.Max(MathF.Max(size.X, size.Y), size.Z) * 1e-5f;
        if (!(step > 0f) || !float.IsFinite(step))
        {
            return false;
        }
        var ids = new int[vertices.Length];
        var corners = new Dictionary<(long, long, long), int>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var key = Quantize(vertices[i], step);
            if (!corners.TryGetValue(key, out int id))
            {
                id = corners.Count;
                corners[key] = id;
            }
            ids[i] = id;
        }
        // +1 for each edge run from the lower corner id to the higher, -1 for the other way.
        var balance = new Dictionary<long, int>();
        bool any = false;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                any = true;
                AddEdge(balance, ids[tris[t]], ids[tris[t + 1]]);
                AddEdge(balance, ids[tris[t + 1]], ids[tris[t + 2]]);
                AddEdge(balance, ids[tris[t + 2]], ids[tris[t]]);
            }
        }
        if (!any)
        {
            return false;
        }
        foreach (int count in balance.Values)
        {
            if (count != 0)
            {
                return false;
            }
        }
        return true;
    }

    static (long, long, long) Quantize(Vector3 p, float step) =>
        ((long)MathF.Round(p.X / step), (long)MathF.Round(p.Y / step), (long)MathF.Round(p.Z / step));

    static void AddEdge(Dictionary<long, int> balance, int from, int to)
    {
        if (from == to)
        {
            return;
        }
        long key = from < to ? ((long)from << 32) | (uint)to : ((long)to << 32) | (uint)from;
        balance[key] = balance.GetValueOrDefault(key) + (from < to ? 1 : -1);
    }
}
